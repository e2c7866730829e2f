using CrashCourse.Engine.Physics;

namespace CrashCourse.Game;

/// <summary>
/// The nitrogen jet. Its time is fixed at attach from the boost level; a change of the touch state restarts a short
/// grace timer, the timer runs down only while no finger is down, and the jet fires while both the grace timer and
/// the time are above 0, pushing the body at <see cref="CarEntity.NitrogenPointTrans"/> along that point's backward
/// direction as an acceleration (the same speed gain for every mass).
/// </summary>
public sealed class CarNitrogenController : SpecificEntityComponentBase<CarEntity>
{
    public const int NitrogenSoundId = 16;
    private const float SoundFadeSeconds = 0.1f;

    private bool nitrogenControlEnabled;
    private float remainedNitrogenTimer;
    private float totalNitrogenTime;
    private float nitrogenAccelerationForce;
    private float minNitrogenConsumeTimer;
    private float nitrogenVibrateTimer;
    private GameAudioSource? nitrogenAudioSource;

    public override int ID => EntityComponentID.CarNitrogenController;

    public override bool NeedFixedUpdate => true;

    /// <summary>Time left over the time at attach; unclamped, so it can end slightly below 0.</summary>
    public float NitrogenRemainedPercent => remainedNitrogenTimer / totalNitrogenTime;

    /// <summary>True while the jet fires.</summary>
    public bool IsNitrogenJetting => minNitrogenConsumeTimer > 0f && remainedNitrogenTimer > 0f;

    /// <summary>Seconds of jet time left.</summary>
    public float RemainedNitrogenTime => remainedNitrogenTimer;

    /// <summary>The push, m/s².</summary>
    public float NitrogenAccelerationForce => nitrogenAccelerationForce;

    /// <summary>The boost level the jet is set up with: the player's, plus the course's offset (at least 1) when the course has a row.</summary>
    public static int NitrogenLevel(int boostLevel, int mapLevel)
    {
        if (LevelTable.valueDic.TryGetValue(mapLevel, out LevelTable.Value? row))
            return Math.Max(1, boostLevel + row.NitrogenLevelOffset);
        return boostLevel;
    }

    /// <summary>Tells the jet whether a finger is down; only a change restarts the grace timer. Called each frame by the controller.</summary>
    public void EnableNitrogen(bool isEnable)
    {
        if (isEnable == nitrogenControlEnabled)
            return;
        nitrogenControlEnabled = isEnable;
        minNitrogenConsumeTimer = SettingUtility.GameSetting.NitrogenConsumeMinTime;
    }

    protected internal override void OnComponentAttach()
    {
        base.OnComponentAttach();
        GameDataSystem? data = GameDataSystem.Get();
        int level = NitrogenLevel(data?.BoostLevel ?? 0, data?.CurrentMapLevel ?? 0);
        TableUtility.GetBoostLevelNitrogenTimeAndAccelerationForce(level, out float timeAddition, out nitrogenAccelerationForce);
        totalNitrogenTime = remainedNitrogenTimer = SettingUtility.GameSetting.NitrogenDefaultTime + timeAddition;
        nitrogenAudioSource = SoundUtility.ObtainSetupAudioSource(NitrogenSoundId);
    }

    protected internal override void OnComponentDetach()
    {
        SoundUtility.ReleaseObtainedAudioSource(nitrogenAudioSource);
        nitrogenAudioSource = null;
        base.OnComponentDetach();
    }

    protected internal override void OnEntityUpdate(float elapseSeconds, float realElapseSeconds)
    {
        if (nitrogenAudioSource is not { } source)
            return;
        bool jetting = IsNitrogenJetting;
        if (jetting && !source.IsPlaying)
            source.Play(SoundFadeSeconds);
        else if (!jetting && source.IsPlaying)
            source.Stop(SoundFadeSeconds);
    }

    protected internal override void OnEntityFixedUpdate(float elapseSeconds, float realElapseSeconds)
    {
        if (!nitrogenControlEnabled)
            minNitrogenConsumeTimer -= elapseSeconds;
        if (!IsNitrogenJetting)
            return;

        remainedNitrogenTimer -= elapseSeconds;
        if (SpecificEntity is { } car)
        {
            Transform? point = car.NitrogenPointTrans;
            if (point is not null)
                car.Rigidbody.AddForceAtPosition(-point.Forward * nitrogenAccelerationForce, point.Position, ForceMode.Acceleration);
        }

        nitrogenVibrateTimer += elapseSeconds;
        if (nitrogenVibrateTimer >= SettingUtility.GameSetting.NitrogenJettingVibrateInterval)
        {
            nitrogenVibrateTimer = 0f;
            VibrationSystem.Get()?.WeakVibrate();
        }
    }
}
