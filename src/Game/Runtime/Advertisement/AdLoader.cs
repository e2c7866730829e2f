namespace CrashCourse.Game;

/// <summary>
/// Keeps one ad kind loading: a requested load goes out after a pause of 2^(failures + 1) s of unscaled time
/// (2 s, then 4 s, 8 s, … after consecutive failures; no upper bound), counted down by <see cref="Update"/>.
/// </summary>
public sealed class AdLoader
{
    private readonly Action<int> loadFunction;
    private float nextLoadCountDown;
    private int retryTimes;
    private bool needToLoad;

    /// <param name="loadFunction">Asks the SDK for one load; gets the current retry count.</param>
    public AdLoader(Action<int> loadFunction)
    {
        ArgumentNullException.ThrowIfNull(loadFunction);
        this.loadFunction = loadFunction;
    }

    /// <summary>Unscaled seconds left before the pending load goes out.</summary>
    internal float NextLoadCountDown => nextLoadCountDown;

    /// <summary>Consecutive failed loads.</summary>
    internal int RetryTimes => retryTimes;

    /// <summary>Whether a load is waiting for its count-down.</summary>
    internal bool NeedToLoad => needToLoad;

    /// <summary>Schedules a load 2^(retryTimes + 1) s from now; a call while one is pending restarts the count-down.</summary>
    public void TryLoad()
    {
        // In double: an int shift would wrap after 30 failures.
        nextLoadCountDown = (float)Math.Pow(2.0, retryTimes + 1.0);
        needToLoad = true;
    }

    /// <summary>Counts down by <paramref name="deltaTime"/> (unscaled s); the load goes out on the first update that finds the count-down at or below 0.</summary>
    public void Update(float deltaTime)
    {
        if (nextLoadCountDown > 0f)
        {
            nextLoadCountDown -= deltaTime;
        }
        else if (needToLoad)
        {
            nextLoadCountDown = 0f;
            needToLoad = false;
            loadFunction(retryTimes);
        }
    }

    public void OnLoadSuccess()
    {
        nextLoadCountDown = 0f;
        retryTimes = 0;
    }

    public void OnLoadFailure() => retryTimes++;
}
