using CrashCourse.Engine.UI;

namespace CrashCourse.Game;

/// <summary>An invisible hit area: draws nothing but still takes touches over its rectangle.</summary>
public sealed class EmptyButton : MaskableGraphic
{
    protected override void OnPopulateMesh(UIMeshBuilder builder) => builder.Clear();
}
