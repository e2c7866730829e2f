namespace CrashCourse.Game;

/// <summary>The pooled player of the garage effects, by <see cref="FxType"/>.</summary>
public sealed class MergeFXController : Behaviour
{
    internal List<MergeFx> effectTemplateList = new();

    [NonSerialized]
    internal List<MergeFx> effectList = new();
}
