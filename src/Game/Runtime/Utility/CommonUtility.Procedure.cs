using CrashCourse.Framework;

namespace CrashCourse.Game;

/// <summary>The queries and commands that reach the game procedure; without it current they answer none and do nothing.</summary>
public static partial class CommonUtility
{
    /// <summary>The framework's current procedure when it is the game procedure; none otherwise.</summary>
    internal static ProcedureGame? GameProcedure => FrameworkEntry.Procedure?.CurrentProcedure as ProcedureGame;

    /// <summary>The game procedure's current car; none without a procedure manager, a current procedure or the game procedure.</summary>
    public static CarEntity? GetCarEntity() => GameProcedure?.LocalPlayerCar;

    /// <summary>As <see cref="GetCarEntity"/>, and none while the application is not playing.</summary>
    public static CarEntity? CurrentPlayerCar() => Application.IsPlaying ? GameProcedure?.LocalPlayerCar : null;

    /// <summary>The game procedure's run state; <see cref="GameStatus.Unknown"/> when it is not the current procedure.</summary>
    public static GameStatus CurrentGameStatus() => GameProcedure?.CurrentGameStatus ?? GameStatus.Unknown;

    /// <summary>
    /// Makes the unlocked car <paramref name="carId"/> the current car and reloads the car. A locked car changes
    /// nothing; so does a request the game procedure would refuse (outside Ready and PartMergeReady, or during a
    /// restart). Without the game procedure the id is only stored.
    /// </summary>
    public static void ChangePlayerCar(int carId)
    {
        if (GameDataSystem.Get() is not { } data)
        {
            Log.Warning($"ChangePlayerCar({carId}): GameDataSystem is not registered; nothing changes.");
            return;
        }
        if (!data.IsCarUnlocked(carId))
            return;
        ProcedureGame? procedure = GameProcedure;
        if (procedure is not null && !procedure.CanChangeCar)
        {
            Log.Info($"ChangePlayerCar({carId}) ignored in {procedure.CurrentGameStatus}; the stored car stays.");
            return;
        }
        data.CurrentCarId = carId;
        procedure?.ChangeCar();
    }

    /// <summary>Shows <paramref name="carId"/> as a trial car; nothing is stored, and the next load or restart brings the stored car back.</summary>
    public static void TryCar(int carId) => GameProcedure?.ChangeCar(carId);

    /// <summary>
    /// Moves to map level <paramref name="levelId"/> and restarts with a scene reload, when it differs from the
    /// current level. A level the save data refuses (above the unlocked one) is logged and nothing restarts.
    /// </summary>
    public static void ChangeLevel(int levelId)
    {
        ProcedureGame? procedure = GameProcedure;
        if (procedure is null || GameDataSystem.Get() is not { } data || levelId == data.CurrentMapLevel)
            return;
        try
        {
            data.CurrentMapLevel = levelId;
        }
        catch (GameLogicException e)
        {
            Log.Exception(e, $"ChangeLevel({levelId}) refused; the course stays");
            return;
        }
        procedure.ChangeLevel();
    }

    /// <summary>Reports the pre-start, then asks the game procedure to start the run (it acts only in PartMergeReady).</summary>
    public static void StartGame()
    {
        if (GameProcedure is not { } procedure)
            return;
        ReportEventSystem.Get()?.ReportPreStart();
        procedure.StartGame();
    }

    /// <summary>The in-run skip.</summary>
    public static void SkipGame() => GameProcedure?.Skip();
}
