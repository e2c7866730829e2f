using CrashCourse.Engine.Rendering;

namespace CrashCourse.Game;

/// <summary>
/// The speed-line effect: one particle system (set on the asset) played and stopped with its children. Hosts no
/// components. Hiding stops it and clears its lines.
/// </summary>
public sealed class SpeedLineFxEntity : EntityLogic
{
    private ParticleSystem? particle = null;

    [NonSerialized]
    private bool isPlaying;

    public override bool NeedEntityComponent => false;

    /// <summary>Played and not stopped since; lines may still be fading out after a stop without clearing.</summary>
    public bool IsPlaying => isPlaying;

    public ParticleSystem? Particle => particle;

    /// <summary>Starts the lines with the children; nothing while playing.</summary>
    public void Play()
    {
        if (isPlaying)
            return;
        isPlaying = true;
        particle!.Play(true);
    }

    /// <summary>Stops the lines with the children: <paramref name="clear"/> removes the live ones, else they fade out. Nothing while stopped.</summary>
    public void Stop(bool clear)
    {
        if (!isPlaying)
            return;
        isPlaying = false;
        particle!.Stop(true, clear ? ParticleSystemStopBehavior.StopEmittingAndClear : ParticleSystemStopBehavior.StopEmitting);
    }

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        AssetFieldGuard.Require(this, particle, nameof(particle));
    }

    protected override void OnShow(object? userData)
    {
        base.OnShow(userData);
        isPlaying = particle!.IsPlaying;
    }

    protected override void OnHide(bool isShutdown, object? userData)
    {
        Stop(true);
        base.OnHide(isShutdown, userData);
    }
}
