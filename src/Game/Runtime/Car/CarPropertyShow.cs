namespace CrashCourse.Game;

/// <summary>Fills and shows the car's equip stages with the equipped part levels while the garage is open.</summary>
public sealed class CarPropertyShow : SpecificEntityComponentBase<CarEntity>
{
    internal Transform? root;
    internal List<MergeEquipStage> mergeUseStages = new();

    public override int ID => EntityComponentID.CarPropertyShow;
}
