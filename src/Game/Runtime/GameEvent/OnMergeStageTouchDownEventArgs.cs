namespace CrashCourse.Game;

/// <summary>A finger went down on a garage board slot; nothing fires it and nothing listens.</summary>
public sealed class OnMergeStageTouchDownEventArgs : GameEventArgs
{
    private MergeStage? mergeStageData;

    public MergeStage? MergeStageData => mergeStageData;

    public override int Id => GameEventID.OnMergeStageTouchDown;

    public static OnMergeStageTouchDownEventArgs Create(MergeStage? mergeStageData)
    {
        OnMergeStageTouchDownEventArgs args = ReferencePool.Acquire<OnMergeStageTouchDownEventArgs>();
        args.mergeStageData = mergeStageData;
        return args;
    }

    public override void Clear()
    {
        mergeStageData = null;
    }
}
