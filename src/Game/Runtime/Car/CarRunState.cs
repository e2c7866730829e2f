namespace CrashCourse.Game;

/// <summary>
/// The run state as the car's components read it. The game procedure holds the state and installs
/// <see cref="Query"/>; until it does, every read is logged as missing and answers <see cref="GameStatus.Unknown"/>.
/// </summary>
public static class CarRunState
{
    static CarRunState()
    {
        StaticResets.Register(nameof(CarRunState), () => Query = null);
    }

    /// <summary>Answers the current run state; installed by the game procedure.</summary>
    public static Func<GameStatus>? Query { get; set; }

    /// <summary>The current run state; <see cref="GameStatus.Unknown"/> while no procedure answers.</summary>
    public static GameStatus Current
    {
        get
        {
            if (Query is { } query)
                return query();
            Log.Warning("CarRunState: the game procedure's run state is not available; reading Unknown.");
            return GameStatus.Unknown;
        }
    }

    /// <summary>The states in which the launch kick and the nitrogen trigger act: Ready, CarEngineStarted and CarJumpOut.</summary>
    public static bool AllowsBoost(GameStatus status) =>
        status is GameStatus.Ready or GameStatus.CarEngineStarted or GameStatus.CarJumpOut;
}
