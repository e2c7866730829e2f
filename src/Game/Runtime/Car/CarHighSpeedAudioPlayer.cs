namespace CrashCourse.Game;

/// <summary>
/// The high-speed sound: sound <see cref="HighSpeedSoundId"/> starts when the car's speed reaches the game
/// setting's minimum and stops when it falls below, once per crossing; detaching stops a playing sound. Nothing in
/// the game attaches it.
/// </summary>
public sealed class CarHighSpeedAudioPlayer : SpecificEntityComponentBase<CarEntity>
{
    public const int HighSpeedSoundId = 15;

    /// <summary>Whether the sound was started and not stopped since.</summary>
    public bool isSoundEnabled;

    public override int ID => EntityComponentID.CarHighSpeedAudioPlayer;

    protected internal override void OnComponentDetach()
    {
        // Left playing, the loop would outlive the component.
        if (isSoundEnabled)
        {
            isSoundEnabled = false;
            SoundUtility.StopSound(HighSpeedSoundId);
        }
        base.OnComponentDetach();
    }

    protected internal override void OnEntityUpdate(float elapseSeconds, float realElapseSeconds)
    {
        if (SpecificEntity is not { } car)
            return;
        float minimum = SettingUtility.GameSetting.HighSpeedSoundEnableMinVelocity;
        if (car.Speed >= minimum && !isSoundEnabled)
        {
            isSoundEnabled = true;
            SoundUtility.PlaySound(HighSpeedSoundId);
        }
        else if (car.Speed < minimum && isSoundEnabled)
        {
            isSoundEnabled = false;
            SoundUtility.StopSound(HighSpeedSoundId);
        }
    }
}
