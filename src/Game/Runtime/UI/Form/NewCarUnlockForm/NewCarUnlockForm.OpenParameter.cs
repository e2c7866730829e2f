namespace CrashCourse.Game;

public sealed partial class NewCarUnlockForm
{
    /// <summary>What the new-car banner announces; the caller makes one per opening.</summary>
    public sealed class OpenParameter
    {
        /// <summary>The <see cref="CarTable"/> id of the car just unlocked.</summary>
        public int unlockCarId;
    }
}
