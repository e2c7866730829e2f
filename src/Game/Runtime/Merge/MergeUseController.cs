namespace CrashCourse.Game;

/// <summary>Three equip stages by type. Nothing in the game uses it.</summary>
public sealed class MergeUseController : Behaviour
{
    internal MergeEquipStage? wheelStage = null;
    internal MergeEquipStage? turboStage = null;
    internal MergeEquipStage? engineStage = null;

    public MergeEquipStage? WheelStage => wheelStage;

    public MergeEquipStage? EngineStage => engineStage;

    public MergeEquipStage? TurboStage => turboStage;

    public bool WheelStageEmpty => wheelStage?.part is null;

    public bool EngineStageEmpty => engineStage?.part is null;

    public bool TurboStageEmpty => turboStage?.part is null;

    /// <summary>
    /// Equips <paramref name="part"/> on <paramref name="stage"/> when the stage holds no part of another type and no
    /// part of the same or a higher level; true when it did.
    /// </summary>
    public bool UsePart(MergeEquipStage? stage, MergePart part)
    {
        ArgumentNullException.ThrowIfNull(part);
        if (stage is null)
            return false;
        MergePart? equipped = stage.part;
        if (equipped is not null && (equipped.info.type != part.info.type || equipped.info.level >= part.info.level))
            return false;
        stage.EquipPart(part);
        return true;
    }
}
