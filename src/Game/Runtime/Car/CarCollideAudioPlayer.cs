using CrashCourse.Framework;

namespace CrashCourse.Game;

/// <summary>
/// A random collision sound on each first contact, its volume following the impact speed between the game
/// setting's minimum and maximum; after a sound the next waits <see cref="SoundGapSeconds"/> of scaled time.
/// </summary>
public sealed class CarCollideAudioPlayer : SpecificEntityComponentBase<CarEntity>
{
    public const float SoundGapSeconds = 0.1f;

    private readonly EventHandler<GameEventArgs> onCarCollisionEnter;
    private float nextAudioCanPlayTimer;

    public CarCollideAudioPlayer()
    {
        onCarCollisionEnter = OnCarCollisionEnter;
    }

    public override int ID => EntityComponentID.CarCollideAudioPlayer;

    /// <summary>
    /// The volume (0 to 1) of an impact at <paramref name="relativeSpeed"/> m/s: 0 at or below
    /// <paramref name="minVelocity"/>, 1 at or above <paramref name="maxVelocity"/>, 0 when the two are equal.
    /// </summary>
    public static float CollisionVolume(float relativeSpeed, float minVelocity, float maxVelocity)
    {
        if (maxVelocity == minVelocity)
            return 0f;
        return Math.Clamp((relativeSpeed - minVelocity) / (maxVelocity - minVelocity), 0f, 1f);
    }

    protected internal override void OnComponentAttach()
    {
        base.OnComponentAttach();
        Listen(GameEventID.OnCarCollisionEnter, onCarCollisionEnter);
    }

    protected internal override void OnComponentDetach()
    {
        StopListening(GameEventID.OnCarCollisionEnter, onCarCollisionEnter);
        base.OnComponentDetach();
    }

    protected internal override void OnEntityUpdate(float elapseSeconds, float realElapseSeconds)
    {
        nextAudioCanPlayTimer -= elapseSeconds;
    }

    private void OnCarCollisionEnter(object? sender, GameEventArgs e)
    {
        if (e is not OnCarCollisionEnterEventArgs args || nextAudioCanPlayTimer > 0f)
            return;
        GameSetting setting = SettingUtility.GameSetting;
        float speed = args.collision?.RelativeVelocity.Length() ?? 0f;
        SoundUtility.PlayRandomCollideSound(CollisionVolume(speed, setting.CollisionSoundMinVelocity, setting.CollisionSoundMaxVelocity));
        nextAudioCanPlayTimer = SoundGapSeconds;
    }
}
