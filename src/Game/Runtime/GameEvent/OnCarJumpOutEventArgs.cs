namespace CrashCourse.Game;

/// <summary>The car was kicked off the launch trigger; <c>jumpVelocity</c> in m/s.</summary>
public sealed class OnCarJumpOutEventArgs : GameEventArgs
{
    public Vector3 jumpVelocity;

    public override int Id => GameEventID.OnCarJumpOut;

    public static OnCarJumpOutEventArgs Create(Vector3 jumpVelocity)
    {
        OnCarJumpOutEventArgs args = ReferencePool.Acquire<OnCarJumpOutEventArgs>();
        args.jumpVelocity = jumpVelocity;
        return args;
    }

    public override void Clear()
    {
    }
}
