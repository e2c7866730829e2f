namespace CrashCourse.Game;

/// <summary>Freezes the car in the garage pose (constraint mask 106) and hides its equip stages; attached at a garage car load.</summary>
public sealed class CarMergePropertyModifier : SpecificEntityComponentBase<CarEntity>
{
    public override int ID => EntityComponentID.CarMergePropertyModifier;
}
