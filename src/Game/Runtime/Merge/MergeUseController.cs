namespace CrashCourse.Game;

/// <summary>Three equip stages by type. Nothing in the game uses it.</summary>
public sealed class MergeUseController : Behaviour
{
    internal MergeEquipStage? wheelStage = null;
    internal MergeEquipStage? turboStage = null;
    internal MergeEquipStage? engineStage = null;
}
