namespace CrashCourse.Engine.CameraRig;

/// <summary>
/// A running blend of a brain from one camera into another. The definition is copied when the blend starts, so
/// later changes to the brain's default blend do not touch it. Created by the brain; read-only to others.
/// </summary>
public sealed class CameraBlend
{
    private readonly CameraState fromSnapshot;

    internal CameraBlend(VirtualCamera? from, in CameraState fromSnapshot, VirtualCamera to, BlendDefinition definition)
    {
        From = from;
        this.fromSnapshot = fromSnapshot;
        To = to;
        Definition = definition;
    }

    /// <summary>The camera blended out of (followed live), or none when the blend started from the middle of another blend.</summary>
    public VirtualCamera? From { get; }

    /// <summary>The camera blended into: the brain's live camera.</summary>
    public VirtualCamera To { get; }

    public BlendDefinition Definition { get; }

    /// <summary>Seconds the blend has run, on its brain's clock.</summary>
    public float Time { get; private set; }

    /// <summary>Seconds the blend lasts.</summary>
    public float Duration => Definition.Time;

    /// <summary>The weight of <see cref="To"/> now, 0..1.</summary>
    public float Weight => Duration > 0f ? Definition.Weight(Time / Duration) : 1f;

    // The tolerance absorbs float drift from summing frame times.
    public bool IsComplete => Time >= Duration - 1e-5f;

    /// <summary>The blended state now.</summary>
    public CameraState State => CameraState.Lerp(From?.State ?? fromSnapshot, To.State, Weight);

    internal void Advance(float deltaTime)
    {
        if (deltaTime > 0f)
            Time = MathF.Min(Time + deltaTime, Duration);
    }
}
