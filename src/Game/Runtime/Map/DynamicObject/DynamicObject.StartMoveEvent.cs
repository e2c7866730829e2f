namespace CrashCourse.Game;

public abstract partial class DynamicObject
{
    /// <summary>The run moment a hazard starts moving at.</summary>
    public enum StartMoveEvent
    {
        /// <summary>The run becomes ready (status <see cref="GameStatus.Ready"/>).</summary>
        WhenReady = 0,

        /// <summary>The car jumps out (every hazard not started yet starts then).</summary>
        WhenJumpOut = 1,

        /// <summary>The car's engine starts (status <see cref="GameStatus.CarEngineStarted"/>).</summary>
        WhenPlayerCarEngineStarted = 2,
    }
}
