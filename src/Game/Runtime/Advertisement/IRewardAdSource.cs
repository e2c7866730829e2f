namespace CrashCourse.Game;

/// <summary>
/// Where rewarded ads come from. The shipped game has none (the stand-in SDK never pays a reward); tests put a fake
/// here to drive the paths that follow a reward.
/// </summary>
public interface IRewardAdSource
{
    /// <summary>Whether a rewarded ad can be shown now.</summary>
    bool CanShow();

    /// <summary>Shows one; <paramref name="onComplete"/> gets whether it paid, once, now or on a later frame.</summary>
    void Show(Action<bool> onComplete);
}
