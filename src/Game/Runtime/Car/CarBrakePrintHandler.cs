using CrashCourse.Engine.Physics;
using CrashCourse.Engine.Rendering;

namespace CrashCourse.Game;

/// <summary>
/// Skid marks: one copy of <see cref="CarEntity.BrakePrintFxTemplate"/> per wheel, printing under every enabled
/// wheel that stands on static ground (a collider without a body), and the skid sound while any wheel prints and
/// the car moves. The copies belong to this component and are destroyed at detach.
/// </summary>
public sealed class CarBrakePrintHandler : SpecificEntityComponentBase<CarEntity>
{
    public const int SkidSoundId = 2;
    private const float PrintLift = 0.1f;
    private const float MinSoundSpeed = 0.2f;

    private readonly Dictionary<WheelCollider, TrailRenderer> wheelBrakePrintDic = new();
    private GameAudioSource? audioSource;

    public override int ID => EntityComponentID.CarBrakePrintHandler;

    /// <summary>The trail copy of <paramref name="wheel"/>; none when the car has no template or the wheel is not the car's.</summary>
    internal TrailRenderer? TrailOf(WheelCollider wheel) => wheelBrakePrintDic.GetValueOrDefault(wheel);

    /// <summary>The lent skid sound source; none when the sound table has no skid sound.</summary>
    internal GameAudioSource? AudioSource => audioSource;

    protected internal override void OnComponentAttach()
    {
        base.OnComponentAttach();
        if (SpecificEntity is { } car && car.BrakePrintFxTemplate is { } template)
        {
            AddPrints(car.FrontWheelColliders, template);
            AddPrints(car.RearWheelColliders, template);
        }
        audioSource = SoundUtility.ObtainSetupAudioSource(SkidSoundId);
    }

    protected internal override void OnComponentDetach()
    {
        // The copies' whole objects go, not only their trails.
        foreach (TrailRenderer trail in wheelBrakePrintDic.Values)
        {
            if (trail.Exists())
                EngineObject.Destroy(trail.GameObject);
        }
        wheelBrakePrintDic.Clear();
        SoundUtility.ReleaseObtainedAudioSource(audioSource);
        audioSource = null;
        base.OnComponentDetach();
    }

    protected internal override void OnEntityUpdate(float elapseSeconds, float realElapseSeconds)
    {
        CarEntity? car = SpecificEntity;
        if (car is null)
            return;
        bool printing = UpdatePrints(car.FrontWheelColliders);
        printing |= UpdatePrints(car.RearWheelColliders);

        if (audioSource is not { } source)
            return;
        if (printing && car.Speed > MinSoundSpeed)
        {
            if (!source.IsPlaying)
                source.Play(0f);
        }
        else if (source.IsPlaying)
        {
            source.Stop(0f);
        }
    }

    private void AddPrints(WheelCollider[] wheels, TrailRenderer template)
    {
        for (int i = 0; i < wheels.Length; i++)
        {
            if (wheels[i] is not { } wheel || wheelBrakePrintDic.ContainsKey(wheel))
                continue;
            TrailRenderer copy = EngineObject.Instantiate(template, template.Transform.Parent, false);
            copy.Emitting = false;
            copy.Clear();
            // Room for a point per frame at up to 120 frames a second, so printing never grows the buffer in flight.
            copy.ReservePoints((int)MathF.Ceiling(copy.Time * 120f) + 1);
            wheelBrakePrintDic.Add(wheel, copy);
        }
    }

    // Every wheel is handled; true when any of them prints.
    private bool UpdatePrints(WheelCollider[] wheels)
    {
        bool printing = false;
        for (int i = 0; i < wheels.Length; i++)
        {
            WheelCollider wheel = wheels[i];
            if (wheel is null || !wheelBrakePrintDic.TryGetValue(wheel, out TrailRenderer? trail))
                continue;
            if (wheel.Enabled && wheel.GetGroundHit(out WheelHit hit) && hit.Collider.AttachedRigidbody is null)
            {
                Transform transform = trail.Transform;
                transform.Rotation = Quaternion.Identity;
                transform.Position = hit.Point + hit.Normal * PrintLift;
                trail.Emitting = true;
                printing = true;
            }
            else
            {
                trail.Emitting = false;
            }
        }
        return printing;
    }
}
