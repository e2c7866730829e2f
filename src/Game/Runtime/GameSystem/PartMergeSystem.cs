namespace CrashCourse.Game;

/// <summary>
/// The garage's touch input: picks a part from a board slot, drags it and drops it on a slot or on the car. Made and
/// registered at each garage entry, removed when the run starts and at every restart.
/// </summary>
public sealed class PartMergeSystem : SystemBase
{
    internal List<MergeEquipStage> mergeUseStages = new();
    internal bool isTouched;

    public PartMergeSystem()
    {
        available = true;
    }

    public override int ID => SystemID.PartMergeSystem;

    /// <summary>The registered system, or none.</summary>
    public static PartMergeSystem? Get() => SystemEntry.GetSystem(SystemID.PartMergeSystem) as PartMergeSystem;
}
