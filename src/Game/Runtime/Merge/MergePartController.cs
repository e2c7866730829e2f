namespace CrashCourse.Game;

/// <summary>The part pool of the board: the parent of every pooled part, and the templates in part-table order.</summary>
public sealed class MergePartController : Behaviour
{
    [NonSerialized]
    internal List<MergePart> mergePartList = new();
    [NonSerialized]
    internal List<MergePart> mergePartTemplateList = new();

    /// <summary>Hides the part and puts it back under the pool, not in use.</summary>
    public void RecycleAPart(MergePart mergePart) => throw new NotImplementedException("MergePartController.RecycleAPart");
}
