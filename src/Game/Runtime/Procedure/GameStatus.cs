namespace CrashCourse.Game;

/// <summary>The run state held by the game procedure.</summary>
public enum GameStatus
{
    /// <summary>Before the game procedure is entered, or whenever it is not the current procedure.</summary>
    Unknown = 0,

    /// <summary>A course load, restart, start flow or car change is running.</summary>
    Loading = 1,

    /// <summary>The car stands at the start point; the first touch starts the run.</summary>
    Ready = 2,

    /// <summary>The player has touched; the car drives up the ramp.</summary>
    CarEngineStarted = 3,

    /// <summary>The car has passed the launch trigger and flies.</summary>
    CarJumpOut = 4,

    /// <summary>The run has ended; the evaluation is running.</summary>
    Evaluating = 5,

    /// <summary>The garage is open.</summary>
    PartMergeReady = 6,
}
