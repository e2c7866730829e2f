namespace CrashCourse.Game;

public sealed partial class GainCoinInfoShowController
{
    /// <summary>The title an announcement shows for one coin-gain event (set on the asset).</summary>
    public sealed class GainCoinEvenInfos
    {
        public GainCoinEvent gainCoinEvent;

        public string eventName = string.Empty;
    }
}
