using CrashCourse.Engine.Physics;
using CrashCourse.Engine.Tasks;

namespace CrashCourse.Game;

/// <summary>The evaluation at the end of a run: end flag, reach-end test, unlock, coins, the evaluation form, the advance.</summary>
public sealed partial class ProcedureGame
{
    /// <summary>The end flag's entity asset, shown in <see cref="EndFlagEntityGroup"/>.</summary>
    public const string EndFlagAssetPath = "Fx/EndFlag";

    public const string EndFlagEntityGroup = "Fx";

    /// <summary>The wait after the flag is planted before the form opens, in real seconds (the time scale does not stretch it).</summary>
    public const float EvaluationOpenDelaySeconds = 2f;

    /// <summary>The wait after the form's callback before the advance and the restart, in scaled seconds.</summary>
    public const float EvaluationLeaveDelaySeconds = 1f;

    /// <summary>How far above the base point the flag's ground ray starts, and how far down it reaches, in metres.</summary>
    internal const float EndFlagRayLift = 10f;

    internal const float EndFlagRayLength = 1000f;

    /// <summary>How far below each wheel the End ground counts as reached, in metres.</summary>
    internal const float ReachEndRayLength = 100f;

    internal const string LevelStateVictory = "victory";

    internal const string LevelStateFail = "fail";

    /// <summary>
    /// Evaluates the run that just ended and then restarts. <paramref name="checkIsReachEnd"/> says whether reaching
    /// the End ground counts (the car-stopped handler always passes true). Ends by starting the restart, which
    /// reloads the scene when a course was unlocked or the player chose the next course.
    /// </summary>
    internal async Task EvaluationAsync(bool checkIsReachEnd)
    {
        var record = new EvaluationCompleteRecord();
        CurrentGameStatus = GameStatus.Evaluating;
        UIUtility.CloseForm(FormType.ControlForm);
        GameDataSystem data = RequireData();
        data.IncreaseSingleGamePlayedCount();
        data.IncreaseLevelGameTimes();
        if (localPlayerCar is { } car)
            EntityComponentFactory.Detach(car, EntityComponentID.CarNitrogenController);

        failurePath = "Entity/" + EndFlagAssetPath;
        endFlagEntity = await EntityUtility.ShowEntityAsync(EndFlagAssetPath, EndFlagEntityGroup);
        failurePath = "-";
        // The car may have gone while the flag loaded; the flag then stays where it was shown.
        if (localPlayerCar is { } restingCar)
            endFlagEntity.Handle.Transform.Position = FindEndFlagPosition(restingCar.Transform.Position, SettingUtility.GameSetting.EndFlagXOffsetDistance);
        else
            Log.Warning("EvaluationAsync: there is no car, so the end flag stays where it was shown.");

        float jumpDistance = localPlayerCar?.GetComponent(EntityComponentID.CarJumpDistanceMeter) is CarJumpDistanceMeter meter ? meter.JumpDistance : 0f;
        bool wheelOnEnd = CheckPlayerIsReachEnd();
        bool reachEnd = checkIsReachEnd && wheelOnEnd;
        int currentMapId = data.CurrentMapLevel;
        bool unlockNewMap = reachEnd && currentMapId >= data.UnlockedMaxMapLevel;
        if (unlockNewMap)
        {
            data.UnlockedMaxMapLevel += 1;
            data.SaveDataImmediate();
        }

        await FrameTask.DelayRealtime(EvaluationOpenDelaySeconds);

        int coins = EvaluationCoins(ReadRunCoinGain(), SettingUtility.GameSetting.EvaluationCoinMultiplier);
        record.Clear();
        int bonus = EvaluationBonus(coins, data.BonusLevel);
        var parameter = new EvaluationForm.OpenParameter
        {
            coinGainCount = coins,
            bonusCoinGainCount = bonus,
            jumpDistance = jumpDistance,
            highestJumpDistance = data.HighestJumpDistance,
            reachEnd = reachEnd,
            nextMapUnlocked = unlockNewMap,
            nextMapId = currentMapId + 1,
            onEvaluationComplete = record.OnEvaluationComplete,
        };
        UIUtility.OpenForm(FormType.EvaluationForm, parameter);
        data.TryUpdateHighestJumpDistance(jumpDistance);
        int levelFps = QualitySystem.Get()?.StopRecordAverageFrameRate() ?? 0;
        singleGameStopWatch.Stop();
        string levelState = reachEnd ? LevelStateVictory : LevelStateFail;
        ReportEventSystem.Get()?.ReportGameEvaluationResult(
            levelFps, singleGameStopWatch.Elapsed.TotalSeconds, level_tap, levelState, jumpDistance, data.HighestJumpDistance);

        while (!record.isEvaluationComplete)
            await FrameTask.NextFrame();
        await FrameTask.Delay(EvaluationLeaveDelaySeconds);

        // The save caps the level at the table's row count, so on the last course the same course comes again.
        if (unlockNewMap || record.gotoNextMap)
            data.CurrentMapLevel = currentMapId + 1;
        ReportEventSystem.Get()?.ReportGameEvaluationFinish(
            levelState, LevelNext(record.gotoNextMap, unlockNewMap, record.isRewardAdPlayed), record.recordCoinCount);
        RunFlow("Restart", RestartAsync(ReloadAfterEvaluation(unlockNewMap, record.gotoNextMap)));
    }

    /// <summary>Whether any wheel of the car, front wheels first, has End ground within 100 m straight below it.</summary>
    public bool CheckPlayerIsReachEnd() => localPlayerCar is { } car && AnyWheelOverEnd(car);

    /// <summary>One ray per wheel collider, front then rear, straight down 100 m on the End layer only.</summary>
    internal static bool AnyWheelOverEnd(CarEntity car) =>
        AnyWheelOverEnd(car.FrontWheelColliders) || AnyWheelOverEnd(car.RearWheelColliders);

    /// <summary>
    /// Where the end flag stands: on the nearest static Default-layer ground below the point
    /// <paramref name="xOffset"/> metres along world +X from <paramref name="carPosition"/> (looked for from 10 m
    /// above it down to 1000 m); without such ground, at that point itself.
    /// </summary>
    internal static Vector3 FindEndFlagPosition(Vector3 carPosition, float xOffset)
    {
        Vector3 basePoint = carPosition + (Vector3.UnitX * xOffset);
        RaycastHit[] hits = Physics.RaycastAll(basePoint + (Vector3.UnitY * EndFlagRayLift), -Vector3.UnitY, EndFlagRayLength, GameLayerMask.Default);
        return ChooseEndFlagPoint(hits, basePoint);
    }

    /// <summary>
    /// The point of the nearest hit whose collider belongs to no rigid body, else <paramref name="basePoint"/>. The
    /// nearest is chosen by distance, whatever order the hits come in.
    /// </summary>
    internal static Vector3 ChooseEndFlagPoint(ReadOnlySpan<RaycastHit> hits, Vector3 basePoint)
    {
        int nearest = -1;
        for (int i = 0; i < hits.Length; i++)
        {
            if (hits[i].Rigidbody is not null)
                continue;
            if (nearest < 0 || hits[i].Distance < hits[nearest].Distance)
                nearest = i;
        }
        return nearest < 0 ? basePoint : hits[nearest].Point;
    }

    /// <summary>The run's coins: multiplier × the run's coin count in single precision, rounded half to even.</summary>
    internal static int EvaluationCoins(int runCoinGain, float multiplier) =>
        (int)MathF.Round(multiplier * runCoinGain, MidpointRounding.ToEven);

    /// <summary>The bonus: (bonus level / 10) × coins in single precision, rounded half to even.</summary>
    internal static int EvaluationBonus(int coins, int bonusLevel) =>
        (int)MathF.Round(bonusLevel / 10f * coins, MidpointRounding.ToEven);

    /// <summary>The next-course flag of the finish report: the player chose it, or took the ad reward on a new unlock.</summary>
    internal static bool LevelNext(bool gotoNextMap, bool unlockNewMap, bool isRewardAdPlayed) =>
        gotoNextMap || (unlockNewMap && isRewardAdPlayed);

    /// <summary>The restart after the evaluation reloads exactly when a course was unlocked or the player chose the next one.</summary>
    internal static bool ReloadAfterEvaluation(bool unlockNewMap, bool gotoNextMap) => unlockNewMap || gotoNextMap;

    private static bool AnyWheelOverEnd(WheelCollider[] wheels)
    {
        for (int i = 0; i < wheels.Length; i++)
        {
            if (wheels[i].Exists() && Physics.Raycast(wheels[i].Transform.Position, -Vector3.UnitY, out _, ReachEndRayLength, GameLayerMask.End))
                return true;
        }
        return false;
    }

    // The coin system exists only from the launch on; a run ended before it (a destroy trigger on the ramp) pays 0.
    private static int ReadRunCoinGain()
    {
        if (InGameCoinGainSystem.Get() is { } coinGain)
            return coinGain.CurrentInGameCoinGain;
        Log.Info("EvaluationAsync: InGameCoinGainSystem is not registered (the run ended before the launch), so the run pays 0 coins.");
        return 0;
    }

    /// <summary>What the evaluation form reports when the player leaves it; one record per evaluation.</summary>
    private sealed class EvaluationCompleteRecord
    {
        public bool isEvaluationComplete;
        public bool gotoNextMap;
        public bool isRewardAdPlayed;
        public int recordCoinCount;

        public void OnEvaluationComplete(bool clickGoToNextMap, bool rewardAdPlayed, int gainedCoin)
        {
            gotoNextMap = clickGoToNextMap;
            isEvaluationComplete = true;
            isRewardAdPlayed = rewardAdPlayed;
            recordCoinCount = gainedCoin;
        }

        public void Clear()
        {
            isEvaluationComplete = false;
            gotoNextMap = false;
            isRewardAdPlayed = false;
            recordCoinCount = 0;
        }
    }
}
