using CrashCourse.Engine.Rendering;

namespace CrashCourse.Game;

/// <summary>Ramps the alpha of a material's "_Color" again and again: a flowing light on a garage object.</summary>
public sealed class MergeFlowLight : Behaviour
{
    internal Material? mergeLightMaterial = null;
    internal Color flowColor = Color.White;
    internal float flowAplhaStart = 0.5f;
    internal float flowAplhaEnd = 1f;
    internal float flowOnceTime = 0.5f;

    [NonSerialized]
    internal float flowAlpha;
    [NonSerialized]
    internal float flowAlphaSpeed;
}
