namespace CrashCourse.Game;

/// <summary>A finger left a garage board slot; nothing fires it and nothing listens.</summary>
public sealed class OnMergeStageTouchUpEventArgs : GameEventArgs
{
    private MergeStage? mergeStageData;

    public MergeStage? MergeStageData => mergeStageData;

    public override int Id => GameEventID.OnMergeStageTouchUp;

    public static OnMergeStageTouchUpEventArgs Create(MergeStage? mergeStageData)
    {
        OnMergeStageTouchUpEventArgs args = ReferencePool.Acquire<OnMergeStageTouchUpEventArgs>();
        args.mergeStageData = mergeStageData;
        return args;
    }

    public override void Clear()
    {
        mergeStageData = null;
    }
}
