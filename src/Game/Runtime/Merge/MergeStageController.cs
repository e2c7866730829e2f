namespace CrashCourse.Game;

/// <summary>The board's slots; the list order is the search order of every slot search.</summary>
public sealed class MergeStageController : Behaviour
{
    internal List<MergeStage> mergeStages = new();

    public List<MergeStage> MergeStages => mergeStages;

    /// <summary>Activates or deactivates every slot object.</summary>
    public void EnableAllStages(bool enable)
    {
        for (int i = 0; i < mergeStages.Count; i++)
        {
            if (mergeStages[i].Exists())
                mergeStages[i].GameObject.SetActive(enable);
        }
    }

    /// <summary>The first empty slot, or none.</summary>
    public MergeStage? GetEmptyStage()
    {
        for (int i = 0; i < mergeStages.Count; i++)
        {
            if (mergeStages[i].Exists() && mergeStages[i].isEmpty)
                return mergeStages[i];
        }
        return null;
    }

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

    /// <summary>A new list of every other filled slot whose part equals <paramref name="mergeStage"/>'s, in list order.</summary>
    public List<MergeStage> GetCanMergeStages(MergeStage mergeStage)
    {
        ArgumentNullException.ThrowIfNull(mergeStage);
        var result = new List<MergeStage>();
        MergePart? held = mergeStage.part;
        if (held is null)
            return result;
        for (int i = 0; i < mergeStages.Count; i++)
        {
            MergeStage other = mergeStages[i];
            if (other.Exists() && other != mergeStage && !other.isEmpty && other.part.Exists() && other.part!.info.IsEqualed(held.info))
                result.Add(other);
        }
        return result;
    }
}
