namespace CrashCourse.Game;

/// <summary>
/// Measures the frame rate and yields the average frame rate of a run for analytics. The frame rate is the mean over
/// the last <see cref="smoothFrameCount"/> unscaled frame times, taken once per registry tick.
/// </summary>
public sealed class QualitySystem : SystemBase
{
    private const string TAG = "QualitySystem";

    private const int smoothFrameCount = 60;

    private readonly Queue<float> frameElapseSeconds = new();
    private int frameRate = 60;
    private bool recordingRaceFrameRate;
    private float averageRaceFrameRate;

    public static QualitySystem? Get() => SystemEntry.GetSystem<QualitySystem>(SystemID.QualitySystem);

    public override int ID => SystemID.QualitySystem;

    /// <summary>Frames per second over the recent frames; 60 until measured.</summary>
    public int FrameRate => frameRate;

    public override void OnUpdate(float deltaTime) => RecordAverageFrameRateUpdate(deltaTime);

    public override void OnAdd()
    {
    }

    public override void OnRemove()
    {
        available = false;
    }

    /// <summary>Starts (or restarts) a recording at 30.</summary>
    public void StartRecordAverageFrameRate()
    {
        recordingRaceFrameRate = true;
        averageRaceFrameRate = 30f;
    }

    /// <summary>Ends the recording and returns its average rounded down (the last average when none is running, 0 before any).</summary>
    public int StopRecordAverageFrameRate()
    {
        recordingRaceFrameRate = false;
        return (int)MathF.Floor(averageRaceFrameRate);
    }

    /// <summary>The tick's body: measures this frame's unscaled time, then, while recording, halves towards the frame rate.</summary>
    public void RecordAverageFrameRateUpdate(float elapseSeconds)
    {
        MeasureFrameRate(Time.UnscaledDeltaTime);
        if (recordingRaceFrameRate)
            averageRaceFrameRate = (averageRaceFrameRate + frameRate) * 0.5f;
    }

    /// <summary>
    /// Adds one frame time; the frame rate becomes round(n / Σ) over the last n ≤ 60 times, unchanged while Σ ≤ 0.
    /// A frame of no time (or a broken clock value) is not a sample.
    /// </summary>
    internal void MeasureFrameRate(float unscaledSeconds)
    {
        if (!float.IsFinite(unscaledSeconds) || unscaledSeconds <= 0f)
            return;
        frameElapseSeconds.Enqueue(unscaledSeconds);
        while (frameElapseSeconds.Count > smoothFrameCount)
            frameElapseSeconds.Dequeue();
        double total = 0;
        foreach (float seconds in frameElapseSeconds)
            total += seconds;
        if (total <= 0)
            return;
        frameRate = (int)Math.Min(Math.Round(frameElapseSeconds.Count / total), int.MaxValue);
    }
}
