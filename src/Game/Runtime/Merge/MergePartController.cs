namespace CrashCourse.Game;

/// <summary>The part pool of the board: the parent of every pooled part, and the templates in part-table order.</summary>
public sealed class MergePartController : Behaviour
{
    [NonSerialized]
    internal List<MergePart> mergePartList = new();
    [NonSerialized]
    internal List<MergePart> mergePartTemplateList = new();
}
