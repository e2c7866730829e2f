using CrashCourse.Engine.Core;

namespace CrashCourse.Engine.Rendering;

/// <summary>Multiplies each particle's start size by a curve over its life (time 0 at birth, 1 at death).</summary>
public sealed class ParticleSizeOverLifetimeModule
{
    private bool enabled;
    private AnimationCurve size = AnimationCurve.Linear(0f, 1f, 1f, 1f);

    public bool Enabled
    {
        get => enabled;
        set => enabled = value;
    }

    public AnimationCurve Size
    {
        get => size ??= AnimationCurve.Linear(0f, 1f, 1f, 1f);
        set => size = value ?? AnimationCurve.Linear(0f, 1f, 1f, 1f);
    }
}
