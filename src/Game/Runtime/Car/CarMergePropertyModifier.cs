using CrashCourse.Engine.Physics;

namespace CrashCourse.Game;

/// <summary>
/// Freezes the car in the garage pose (constraint mask 106: it may only rise, fall and pitch), puts its parts on
/// <see cref="GameLayer.Void"/> and hides its equip stages; attached at a garage car load. Detaching changes nothing
/// back: the ramp modifier sets its own constraints and layers.
/// </summary>
public sealed class CarMergePropertyModifier : SpecificEntityComponentBase<CarEntity>
{
    /// <summary>Frozen position X and Z and rotation Y and Z.</summary>
    public const RigidbodyConstraints GarageConstraints =
        RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionZ
        | RigidbodyConstraints.FreezeRotationY | RigidbodyConstraints.FreezeRotationZ;

    public override int ID => EntityComponentID.CarMergePropertyModifier;

    protected internal override void OnComponentAttach()
    {
        base.OnComponentAttach();
        if (SpecificEntity is not { } car)
            return;
        car.Rigidbody.Constraints = GarageConstraints;
        car.SetAllPartLayer(GameLayer.Void);
        car.PartStageRoot?.GameObject.SetActive(false);
    }
}
