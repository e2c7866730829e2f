namespace CrashCourse.Game;

public sealed partial class OfflineEarningForm
{
    /// <summary>What the offline-earnings form pays; the caller makes one per opening.</summary>
    public sealed class OpenParameter
    {
        /// <summary>Coins earned while the game was away.</summary>
        public int earningCoinCount;
    }
}
