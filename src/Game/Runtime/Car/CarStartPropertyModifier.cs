using CrashCourse.Engine.Physics;

namespace CrashCourse.Game;

/// <summary>
/// The body set-up of the ramp phase: the car may only move along the course and pitch, and its parts sit on
/// <see cref="GameLayer.Void"/>. After the launch it removes itself <see cref="GameSetting.CarCollisionEnableDelay"/>
/// seconds of scaled time later, which frees the body and puts the parts back on <see cref="GameLayer.Car"/>.
/// </summary>
public sealed class CarStartPropertyModifier : SpecificEntityComponentBase<CarEntity>
{
    /// <summary>Frozen position X and rotation Y and Z.</summary>
    public const RigidbodyConstraints RampConstraints =
        RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezeRotationY | RigidbodyConstraints.FreezeRotationZ;

    private Routine? delayRemoveCoroutine;

    public override int ID => EntityComponentID.CarStartPropertyModifier;

    /// <summary>True while the self-removal is pending.</summary>
    public bool IsRemovalPending => delayRemoveCoroutine is not null;

    /// <summary>Starts the delayed self-removal on the shared routine host; the game procedure calls it once at the launch.</summary>
    public void DelayRemoveSelf()
    {
        if (delayRemoveCoroutine is not null)
            CommonUtility.StopCoroutine(delayRemoveCoroutine);
        delayRemoveCoroutine = CommonUtility.StartCoroutine(DelayRemove(SettingUtility.GameSetting.CarCollisionEnableDelay));
    }

    protected internal override void OnComponentAttach()
    {
        base.OnComponentAttach();
        CarEntity? car = SpecificEntity;
        if (car is null)
            return;
        car.Rigidbody.Constraints = RampConstraints;
        car.SetAllPartLayer(GameLayer.Void);
    }

    protected internal override void OnComponentDetach()
    {
        if (delayRemoveCoroutine is not null)
        {
            CommonUtility.StopCoroutine(delayRemoveCoroutine);
            delayRemoveCoroutine = null;
        }
        if (SpecificEntity is { } car)
        {
            car.SetAllPartLayer(GameLayer.Car);
            car.Rigidbody.Constraints = RigidbodyConstraints.None;
        }
        base.OnComponentDetach();
    }

    private IEnumerator DelayRemove(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        delayRemoveCoroutine = null;
        RemoveSelf();
    }
}
