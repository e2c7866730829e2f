namespace CrashCourse.Game;

/// <summary>The board's slots; the list order is the search order of every slot search.</summary>
public sealed class MergeStageController : Behaviour
{
    internal List<MergeStage> mergeStages = new();

    public List<MergeStage> MergeStages => mergeStages;

    /// <summary>Whether any slot is empty.</summary>
    public bool HaveEmptyStage()
    {
        for (int i = 0; i < mergeStages.Count; i++)
        {
            if (mergeStages[i].Exists() && mergeStages[i].isEmpty)
                return true;
        }
        return false;
    }
}
