namespace CrashCourse.Game;

/// <summary>The garage board changed; <see cref="IsEquipping"/> is true after a merge into or a replacement on the car.</summary>
public sealed class OnMergeStageRefreshArgs : GameEventArgs
{
    private bool isEquipping;

    public bool IsEquipping => isEquipping;

    public override int Id => GameEventID.OnMergeStageRefresh;

    public static OnMergeStageRefreshArgs Create(bool isEquipping)
    {
        OnMergeStageRefreshArgs args = ReferencePool.Acquire<OnMergeStageRefreshArgs>();
        args.isEquipping = isEquipping;
        return args;
    }

    public override void Clear()
    {
        isEquipping = false;
    }
}
