using CrashCourse.Engine.Tweening;

namespace CrashCourse.Game;

/// <summary>
/// Shakes <see cref="shakeRoot"/> while the car's nitrogen jet fires: a new random tilt of up to
/// <see cref="shakeMaxAngle"/> degrees about x and y every 1 / <see cref="shakeTimesPerSecond"/> seconds. In every
/// frame without the jet the root's local rotation is identity. Put the root between the brain's camera pose and the
/// rendering camera, so the shake sits on top of the rig's output.
/// </summary>
public sealed class CameraShake : Behaviour
{
    internal Transform? shakeRoot = null;
    internal float shakeMaxAngle = 5f;
    internal int shakeTimesPerSecond = 5;
    internal Routine? shakeRoutine;

    // The tween of the running shake step, or none.
    internal Tweener<Quaternion>? shakeTween;

    /// <summary>True while a shake routine runs.</summary>
    public bool IsShaking => shakeRoutine is not null;

    /// <summary>Whether the current car's nitrogen jet fires now.</summary>
    internal static bool IsCarJetting()
    {
        CarEntity? car = CommonUtility.GetCarEntity();
        return car.Exists() && car!.GetComponent(EntityComponentID.CarNitrogenController) is CarNitrogenController { IsNitrogenJetting: true };
    }

    /// <summary>One frame's decision with the jet state given.</summary>
    internal void Apply(bool jetting)
    {
        if (jetting)
        {
            shakeRoutine ??= StartCoroutine(Shake());
            return;
        }
        if (shakeRoutine is not null)
        {
            StopCoroutine(shakeRoutine);
            shakeRoutine = null;
            shakeTween = null;
            if (shakeRoot.Exists())
                Tweens.KillTarget(shakeRoot!, complete: false);
        }
        if (shakeRoot.Exists())
            shakeRoot!.LocalRotation = Quaternion.Identity;
    }

    protected override void Update() => Apply(IsCarJetting());

    private IEnumerator Shake()
    {
        while (true)
        {
            float x = UniformRandom.Range(-shakeMaxAngle, shakeMaxAngle);
            float y = UniformRandom.Range(-shakeMaxAngle, shakeMaxAngle);
            if (!shakeRoot.Exists())
            {
                yield return null;
                continue;
            }
            shakeTween = shakeRoot!.DOLocalRotate(new Vector3(x, y, 0f), 1f / shakeTimesPerSecond).SetEase(Ease.Linear);
            while (shakeTween is { IsActive: true, IsComplete: false })
                yield return null;
        }
    }
}
