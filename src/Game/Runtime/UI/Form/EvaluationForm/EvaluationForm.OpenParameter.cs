namespace CrashCourse.Game;

public sealed partial class EvaluationForm
{
    /// <summary>
    /// What one evaluation shows and pays, made by the caller for each opening. The form keeps the object after it
    /// closes (until the next opening), so a coin burst that lands later still reaches <see cref="onEvaluationComplete"/>.
    /// </summary>
    public sealed class OpenParameter
    {
        /// <summary>Coins the run pays.</summary>
        public int coinGainCount;

        /// <summary>Bonus coins paid on top.</summary>
        public int bonusCoinGainCount;

        /// <summary>The run's jump distance, metres.</summary>
        public float jumpDistance;

        /// <summary>The best jump distance stored before this run, metres.</summary>
        public float highestJumpDistance;

        /// <summary>The car reached the end of the course.</summary>
        public bool reachEnd;

        /// <summary>This run unlocked the next course.</summary>
        public bool nextMapUnlocked;

        /// <summary>The next course's <see cref="LevelTable"/> id; read only when <see cref="nextMapUnlocked"/> is set.</summary>
        public int nextMapId;

        /// <summary>Called at most once per opening, with the player's choice and the coins paid.</summary>
        public EvaluationComplete? onEvaluationComplete;

        /// <summary>The player chose: go on to the next course or not, coins paid after a rewarded ad or not, and the coins paid.</summary>
        public delegate void EvaluationComplete(bool clickGoToNextMap, bool rewardAdPlayed, int gainedCoin);

        /// <summary><see cref="coinGainCount"/> + <see cref="bonusCoinGainCount"/>.</summary>
        public int TotalCoinCanGain => coinGainCount + bonusCoinGainCount;
    }
}
