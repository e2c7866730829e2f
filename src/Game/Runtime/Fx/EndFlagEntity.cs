using CrashCourse.Engine.Rendering;

namespace CrashCourse.Game;

/// <summary>
/// The end flag the evaluation plants beside the car. Each show gives a strong pulse (when the vibration system is
/// registered), plays the flag sound and bursts <c>showFx</c> with its children (when the asset sets it). Hosts no
/// components.
/// </summary>
public sealed class EndFlagEntity : EntityLogic
{
    /// <summary>The sound played when the flag appears.</summary>
    public const int ShowSoundId = 8;

    private ParticleSystem? showFx = null;

    public override bool NeedEntityComponent => false;

    public ParticleSystem? ShowFx => showFx;

    protected override void OnShow(object? userData)
    {
        base.OnShow(userData);
        VibrationSystem.Get()?.StrongVibrate();
        SoundUtility.PlaySound(ShowSoundId);
        if (showFx is not null)
            showFx.Play(true);
    }
}
