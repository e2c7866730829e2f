namespace CrashCourse.Game;

public abstract partial class DynamicObject
{
    /// <summary>One weighted start event of a hazard; the weights of a hazard need not sum to 1.</summary>
    public sealed class StartMovementEventProbabilityConfig
    {
        internal StartMoveEvent startMoveEvent;
        internal float probability;

        public StartMovementEventProbabilityConfig()
        {
        }

        public StartMovementEventProbabilityConfig(StartMoveEvent startMoveEvent, float probability)
        {
            this.startMoveEvent = startMoveEvent;
            this.probability = probability;
        }

        public StartMoveEvent StartMoveEvent => startMoveEvent;

        /// <summary>The weight of the event (0 or more).</summary>
        public float Probability => probability;
    }
}
