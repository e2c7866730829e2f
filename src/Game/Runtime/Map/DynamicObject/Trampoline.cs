using CrashCourse.Engine.Animation;
using CrashCourse.Engine.Rendering;

namespace CrashCourse.Game;

/// <summary>A bounce pad on the layer <c>Trampoline</c>. Nothing in the game bounces off it; enabled, it clears its effects.</summary>
public sealed class Trampoline : Behaviour
{
    private static readonly int bounceId = Animator.StringToHash("Bounce");

    internal Animator? animator = null;
    internal ParticleSystem[] bounceEffectFxs = [];
    internal Transform? bounceDirectionTransform = null;
    internal float speedAdjustFactor = 1f;

    /// <summary>World forward of the bounce direction transform (this object's forward without one).</summary>
    public Vector3 BounceDirection => (bounceDirectionTransform ?? Transform).Forward;

    /// <summary>Factor applied to the car's speed by a bounce.</summary>
    public float SpeedAdjustFactor => speedAdjustFactor;

    /// <summary>Plays the bounce animation and every bounce effect, children included.</summary>
    public void PlayBounceEffect()
    {
        if (animator.Exists())
            animator!.SetTrigger(bounceId);
        for (int i = 0; i < bounceEffectFxs.Length; i++)
        {
            if (bounceEffectFxs[i].Exists())
                bounceEffectFxs[i].Play(true);
        }
    }

    protected override void OnEnable()
    {
        for (int i = 0; i < bounceEffectFxs.Length; i++)
        {
            if (bounceEffectFxs[i].Exists())
                bounceEffectFxs[i].Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        }
    }
}
