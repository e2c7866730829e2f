namespace CrashCourse.Game;

/// <summary>The car drifted this frame: <c>driftDistance</c> is the total so far and <c>driftDeltaDistance</c> this frame's part, in metres.</summary>
public sealed class OnCarDriftDistanceChangedEventArgs : GameEventArgs
{
    public float driftDistance;
    public float driftDeltaDistance;

    public override int Id => GameEventID.OnCarDriftDistanceChanged;

    public static OnCarDriftDistanceChangedEventArgs Create(float driftDistance, float driftDeltaDistance)
    {
        OnCarDriftDistanceChangedEventArgs args = ReferencePool.Acquire<OnCarDriftDistanceChangedEventArgs>();
        args.driftDistance = driftDistance;
        args.driftDeltaDistance = driftDeltaDistance;
        return args;
    }

    public override void Clear()
    {
    }
}
