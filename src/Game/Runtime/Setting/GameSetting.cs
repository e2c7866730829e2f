/*
 * Holds the game's tuning numbers as private fields with built-in defaults, exposes them through
 * get-only properties and checks them in Validate. Validate does not throw on a bad value: it
 * appends a message to the caller's list and carries on, so one pass reports all the broken fields
 * together. The checks themselves live in SettingValidation, which finds float fields by
 * reflection but needs an explicit call for each minimum or ordered pair.
 * GetRandomCollisionCoinReward is the one member that computes something, drawing from the same
 * list that Validate requires to be non-empty.
 */
using CrashCourse.Engine.Assets;

namespace CrashCourse.Game;

/// <summary>
/// Game-wide tuning of runs, coins, nitrogen, rewards and sounds ("Setting/GameSetting.asset"). Speeds are m/s,
/// angular speeds rad/s, times seconds of scaled game time unless a property says otherwise. Read-only after load.
/// </summary>
public sealed class GameSetting : SettingsAsset
{
    private float rigidbodyDepenetrationVelocity = 1f;
    private float gameEndMaxCarSpeed = 1f;
    private float gameEndMaxCarAngularSpeed = 1f;
    private float gameEndDelaySecondsWhenConditionSatisfied = 2f;
    private float nitrogenDefaultTime = 1f;
    private float nitrogenConsumeMinTime = 0.1f;
    private int nitrogenLevelToEnableScreenBlur = 5;
    private float engineUpVelocityDecrease = 1f;
    private int frontFlipGainCoinCount = 200;
    private int backFlipGainCoinCount = 300;
    private int barrelRollGainCoinCount = 100;
    private int evaluationWatchAdCoinMinMultiple = 3;
    private int evaluationWatchAdCoinMaxMultiple = 5;
    private float evaluationCoinMultiplier = 1f;
    /// <summary>
    /// 43200 s is 12 hours (12 × 3600).
    /// </summary>
    private int unlockNewCarIntervalSeconds = 43200;
    private int offlineEarningMinRewardMultiplier = 3;
    private int offlineEarningMaxRewardMultiplier = 5;
    /// <summary>
    /// 300 s is 5 minutes.
    /// </summary>
    private int offlineEarningActiveLeastLeaveGameSeconds = 300;
    /// <summary>
    /// Repeating an amount raises its chance, because the draw picks an index and not a distinct
    /// value: { 5, 5, 15 } gives 5 two times in three.
    /// </summary>
    private List<int> collisionCoinRewards = new() { 5, 10, 15 };
    private float endFlagXOffsetDistance = 5f;
    private float nitrogenJettingVibrateInterval = 0.15f;
    private float collisionSoundMinVelocity = 1f;
    private float collisionSoundMaxVelocity = 8f;
    private float highSpeedSoundEnableMinVelocity = 13f;
    private float carCollisionEnableDelay = 1f;
    private int appEvaluationFormOpenInLevel = 3;
    private int focusSheepFxPersistenceRound = 3;
    private int luckyBoxDrawOnceSheepCoinCost = 4;
    private int luckyBoxSheepCoinRewardCountByWatchAd = 10;

    /// <summary>Largest speed at which the physics pushes overlapping obstacle pieces apart, m/s.</summary>
    public float RigidbodyDepenetrationVelocity => rigidbodyDepenetrationVelocity;

    /// <summary>Largest speed at which the car counts as at rest for the end of a run, m/s.</summary>
    public float GameEndMaxCarSpeed => gameEndMaxCarSpeed;

    /// <summary>Largest angular speed at which the car counts as at rest, rad/s.</summary>
    public float GameEndMaxCarAngularSpeed => gameEndMaxCarAngularSpeed;

    public float GameEndDelaySecondsWhenConditionSatisfied => gameEndDelaySecondsWhenConditionSatisfied;

    public float NitrogenDefaultTime => nitrogenDefaultTime;

    public float NitrogenConsumeMinTime => nitrogenConsumeMinTime;

    /// <summary>
    /// Validate requires at least 1.
    /// </summary>
    public int NitrogenLevelToEnableScreenBlur => nitrogenLevelToEnableScreenBlur;

    public float EngineUpVelocityDecrease => engineUpVelocityDecrease;

    public int FrontFlipGainCoinCount => frontFlipGainCoinCount;

    public int BackFlipGainCoinCount => backFlipGainCoinCount;

    public int BarrelRollGainCoinCount => barrelRollGainCoinCount;

    /// <summary>
    /// Lowest ad multiplier on the evaluation form, inclusive. Validate keeps 1 &lt;= minimum &lt;=
    /// maximum, and equal bounds leave a single possible multiplier.
    /// </summary>
    public int EvaluationWatchAdCoinMinMultiple => evaluationWatchAdCoinMinMultiple;

    /// <summary>Highest ad multiplier on the evaluation form, inclusive.</summary>
    public int EvaluationWatchAdCoinMaxMultiple => evaluationWatchAdCoinMaxMultiple;

    public float EvaluationCoinMultiplier => evaluationCoinMultiplier;

    /// <summary>
    /// Whole seconds, at least 1, so an interval of zero is reported as an error.
    /// </summary>
    public int UnlockNewCarIntervalSeconds => unlockNewCarIntervalSeconds;

    /// <summary>
    /// Lowest ad multiplier on the offline earning form, inclusive; it follows the same 1 &lt;=
    /// minimum &lt;= maximum rule as the evaluation pair but is validated separately.
    /// </summary>
    public int OfflineEarningMinRewardMultiplier => offlineEarningMinRewardMultiplier;

    /// <summary>Highest ad multiplier on the offline earning form, inclusive.</summary>
    public int OfflineEarningMaxRewardMultiplier => offlineEarningMaxRewardMultiplier;

    /// <summary>
    /// Whole seconds, at least 1.
    /// </summary>
    public int OfflineEarningActiveLeastLeaveGameSeconds => offlineEarningActiveLeastLeaveGameSeconds;

    /// <summary>The coin amounts one collision can give; draw one with <see cref="GetRandomCollisionCoinReward"/>.</summary>
    public IReadOnlyList<int> CollisionCoinRewards => collisionCoinRewards;

    /// <summary>Distance of the end flag along world +X from the car, metres.</summary>
    public float EndFlagXOffsetDistance => endFlagXOffsetDistance;

    /// <summary>
    /// The smallest accepted value, 0.15, is also the default, so an asset can lengthen this
    /// interval but not shorten it.
    /// </summary>
    public float NitrogenJettingVibrateInterval => nitrogenJettingVibrateInterval;

    /// <summary>
    /// Lower end of an ordered pair with CollisionSoundMaxVelocity. The two may be equal, so code
    /// that scales by maximum minus minimum has to allow for a width of zero.
    /// </summary>
    public float CollisionSoundMinVelocity => collisionSoundMinVelocity;

    public float CollisionSoundMaxVelocity => collisionSoundMaxVelocity;

    /// <summary>
    /// Must be at least 0; it is not compared with the collision sound pair, so either may be
    /// changed without the other.
    /// </summary>
    public float HighSpeedSoundEnableMinVelocity => highSpeedSoundEnableMinVelocity;

    /// <summary>
    /// Zero is accepted and means no delay.
    /// </summary>
    public float CarCollisionEnableDelay => carCollisionEnableDelay;

    public int AppEvaluationFormOpenInLevel => appEvaluationFormOpenInLevel;

    public int FocusSheepFxPersistenceRound => focusSheepFxPersistenceRound;

    /// <summary>
    /// Zero passes validation, so callers must not divide by this cost.
    /// </summary>
    public int LuckyBoxDrawOnceSheepCoinCost => luckyBoxDrawOnceSheepCoinCost;

    public int LuckyBoxSheepCoinRewardCountByWatchAd => luckyBoxSheepCoinRewardCountByWatchAd;

    /// <summary>One entry of <c>collisionCoinRewards</c>, each index equally likely (draws from <see cref="UniformRandom"/>).</summary>
    /// <exception cref="GameLogicException">The list is empty.</exception>
    public int GetRandomCollisionCoinReward()
    {
        // Checked before drawing because an empty list has no valid index; the exception names the
        // asset, which an index error would not.
        if (collisionCoinRewards.Count == 0)
            throw new GameLogicException($"GameSetting '{Name}': collisionCoinRewards is empty");
        // Count is passed as an exclusive upper bound: with the three default amounts the index is
        // 0, 1 or 2.
        return collisionCoinRewards[UniformRandom.Range(0, collisionCoinRewards.Count)];
    }

    /// <summary>
    /// Adds one message per failed check and leaves the list untouched when all pass. A new int
    /// field, or a float with a lower limit, needs its own line here.
    /// </summary>
    protected override void Validate(List<string> errors)
    {
        // Covers the float fields without naming them, so a new one is included automatically. The
        // later checks do not replace it: positive infinity passes a minimum, and NaN passes
        // NotAbove.
        SettingValidation.RequireFinite(this, errors);
        SettingValidation.AtLeast(errors, nameof(rigidbodyDepenetrationVelocity), rigidbodyDepenetrationVelocity, 0f);
        SettingValidation.AtLeast(errors, nameof(nitrogenLevelToEnableScreenBlur), nitrogenLevelToEnableScreenBlur, 1);
        SettingValidation.AtLeast(errors, nameof(evaluationWatchAdCoinMinMultiple), evaluationWatchAdCoinMinMultiple, 1);
        SettingValidation.AtLeast(errors, nameof(evaluationWatchAdCoinMaxMultiple), evaluationWatchAdCoinMaxMultiple, 1);
        // Each bound is checked alone first, then the order: 3 and 5 pass, 5 and 5 pass, 6 and 5
        // add an error although both are at least 1.
        SettingValidation.NotAbove(errors, nameof(evaluationWatchAdCoinMinMultiple), evaluationWatchAdCoinMinMultiple,
            nameof(evaluationWatchAdCoinMaxMultiple), evaluationWatchAdCoinMaxMultiple);
        SettingValidation.AtLeast(errors, nameof(unlockNewCarIntervalSeconds), unlockNewCarIntervalSeconds, 1);
        SettingValidation.AtLeast(errors, nameof(offlineEarningMinRewardMultiplier), offlineEarningMinRewardMultiplier, 1);
        SettingValidation.AtLeast(errors, nameof(offlineEarningMaxRewardMultiplier), offlineEarningMaxRewardMultiplier, 1);
        SettingValidation.NotAbove(errors, nameof(offlineEarningMinRewardMultiplier), offlineEarningMinRewardMultiplier,
            nameof(offlineEarningMaxRewardMultiplier), offlineEarningMaxRewardMultiplier);
        SettingValidation.AtLeast(errors, nameof(offlineEarningActiveLeastLeaveGameSeconds), offlineEarningActiveLeastLeaveGameSeconds, 1);
        // Null is tested first so that a missing list becomes a reported error and not a
        // NullReferenceException that would hide the remaining checks.
        if (collisionCoinRewards is null || collisionCoinRewards.Count == 0)
        {
            errors.Add($"{nameof(collisionCoinRewards)}: the list is empty; a collision needs at least one coin amount");
        }
        else
        {
            // The index goes into the field name, so { 5, -1, 15 } reports only
            // "collisionCoinRewards[1]: -1 is below its minimum 0". An amount of 0 is allowed.
            for (int i = 0; i < collisionCoinRewards.Count; i++)
                SettingValidation.AtLeast(errors, $"{nameof(collisionCoinRewards)}[{i}]", collisionCoinRewards[i], 0);
        }
        SettingValidation.AtLeast(errors, nameof(nitrogenJettingVibrateInterval), nitrogenJettingVibrateInterval, 0.15f);
        SettingValidation.AtLeast(errors, nameof(collisionSoundMinVelocity), collisionSoundMinVelocity, 0f);
        SettingValidation.AtLeast(errors, nameof(collisionSoundMaxVelocity), collisionSoundMaxVelocity, 0f);
        // Equal velocities pass; only a minimum above the maximum is reported.
        SettingValidation.NotAbove(errors, nameof(collisionSoundMinVelocity), collisionSoundMinVelocity,
            nameof(collisionSoundMaxVelocity), collisionSoundMaxVelocity);
        SettingValidation.AtLeast(errors, nameof(highSpeedSoundEnableMinVelocity), highSpeedSoundEnableMinVelocity, 0f);
        SettingValidation.AtLeast(errors, nameof(carCollisionEnableDelay), carCollisionEnableDelay, 0f);
        SettingValidation.AtLeast(errors, nameof(appEvaluationFormOpenInLevel), appEvaluationFormOpenInLevel, 1);
        SettingValidation.AtLeast(errors, nameof(focusSheepFxPersistenceRound), focusSheepFxPersistenceRound, 1);
        SettingValidation.AtLeast(errors, nameof(luckyBoxDrawOnceSheepCoinCost), luckyBoxDrawOnceSheepCoinCost, 0);
        SettingValidation.AtLeast(errors, nameof(luckyBoxSheepCoinRewardCountByWatchAd), luckyBoxSheepCoinRewardCountByWatchAd, 0);
    }
}
