/*
 * Slides two switches out from the gear and back, and keeps their images in step with the saved
 * settings. OnInit checks the asset fields and attaches the clicks; it has to run before OnOpen,
 * which subscribes the handler made there. A gear click runs ExpandOrCollapse, which starts one
 * Slide per switch and turns isExpand over. A switch click writes the saved value through
 * FlipSound or FlipVibration and leaves the image alone; that changes when a status event reaches
 * OnSoundOrVibrateStatusChanged, which calls RefreshSubButtonStyle.
 */
using CrashCourse.Engine.Tweening;
using CrashCourse.Engine.UI;
using CrashCourse.Framework;

namespace CrashCourse.Game;

/// <summary>
/// The settings corner of the main form: the gear expands or collapses the sound and vibration switches, which
/// flip the player's saved switches; the switches' look follows the switch events. Collapsed at every open. The
/// expand and collapse run on scaled time.
/// </summary>
public sealed class SettingButton : StaticUIElement
{
    private Button? settingButton = null;
    private ToggleButton? soundButton = null;
    private ToggleButton? vibrateButton = null;
    private Transform? soundButtonOutPoint = null;
    private Transform? vibrateButtonOutPoint = null;
    private float subButtonsShowDuration = 0.5f;

    [NonSerialized]
    private bool isExpand;
    [NonSerialized]
    private Sequence? soundSequence;
    [NonSerialized]
    private Sequence? vibrateSequence;
    [NonSerialized]
    private EventHandler<GameEventArgs>? onStatusChanged;

    public bool IsExpand => isExpand;

    public ToggleButton? SoundButton => soundButton;

    public ToggleButton? VibrateButton => vibrateButton;

    public Button? GearButton => settingButton;

    public override void OnInit(object? userData)
    {
        base.OnInit(userData);
        if (settingButton is null || soundButton is null || vibrateButton is null || soundButtonOutPoint is null || vibrateButtonOutPoint is null)
        {
            throw new GameLogicException(
                $"Settings panel '{GameObject.Path}': settingButton, soundButton, vibrateButton and both out points must be set on its asset.");
        }
        settingButton.OnClick.AddListener(ExpandOrCollapse);
        soundButton.OnClick.AddListener(FlipSound);
        vibrateButton.OnClick.AddListener(FlipVibration);
        onStatusChanged = OnSoundOrVibrateStatusChanged;
    }

    public override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        isExpand = false;
        // A slide still running from the last open would pull the switches away from the collapsed
        // pose set next, so both are killed first.
        soundSequence?.Kill();
        vibrateSequence?.Kill();
        Collapsed(soundButton!);
        Collapsed(vibrateButton!);
        RefreshSubButtonStyle();
        if (FrameworkEntry.Event is { } hub)
        {
            // One handler serves both events, since a refresh sets both switches.
            hub.Subscribe(GameEventID.OnSoundStatusChanged, onStatusChanged!);
            hub.Subscribe(GameEventID.OnVibrateStatusChanged, onStatusChanged!);
        }
    }

    public override void OnClose()
    {
        base.OnClose();
        if (FrameworkEntry.Event is not { } hub)
            return;
        hub.TryUnsubscribe(GameEventID.OnSoundStatusChanged, onStatusChanged);
        hub.TryUnsubscribe(GameEventID.OnVibrateStatusChanged, onStatusChanged);
    }

    /// <summary>Each switch shows the player's saved state (on without the save data system).</summary>
    public void RefreshSubButtonStyle()
    {
        GameDataSystem? data = GameDataSystem.Get();
        soundButton!.Toggle(data?.IsSoundEnabled ?? true);
        vibrateButton!.Toggle(data?.IsVibrationEnabled ?? true);
    }

    internal void ExpandOrCollapse()
    {
        // A click during a slide turns it round: the old tweens stop and the new ones start from
        // wherever the switches are now.
        soundSequence?.Kill();
        vibrateSequence?.Kill();
        bool expand = !isExpand;
        // Collapsing aims at this panel's own position, the same point where Collapsed places the
        // switches.
        soundSequence = Slide(soundButton!, expand ? UIPoint.WorldPosition(soundButtonOutPoint!) : UIPoint.WorldPosition(Transform), expand);
        vibrateSequence = Slide(vibrateButton!, expand ? UIPoint.WorldPosition(vibrateButtonOutPoint!) : UIPoint.WorldPosition(Transform), expand);
        // Set last, so a throw from RequireGroup inside Slide leaves the state as it was.
        isExpand = expand;
    }

    private Sequence Slide(ToggleButton button, Vector3 to, bool expand)
    {
        CanvasGroup group = RequireGroup(button);
        // Join runs the fade alongside the move, so both end after subButtonsShowDuration, 0.5 s
        // by default. OutBack overshoots the out point a little and settles back, while OutCubic
        // just slows down on the way in. The fade starts from the present alpha, so an interrupted
        // slide does not flash.
        return Tweens.Sequence()
            .Append(button.Transform.DOMove(to, subButtonsShowDuration).SetEase(expand ? Ease.OutBack : Ease.OutCubic))
            .Join(Tween.To(() => group.Alpha, a => group.Alpha = a, expand ? 1f : 0f, subButtonsShowDuration))
            .SetTarget(this);
    }

    private void Collapsed(ToggleButton button)
    {
        button.Transform.Position = UIPoint.WorldPosition(Transform);
        RequireGroup(button).Alpha = 0f;
    }

    private static void FlipSound()
    {
        // Without save data a click changes nothing and is logged, in line with
        // RefreshSubButtonStyle, which then shows the switch as on.
        if (GameDataSystem.Get() is { } data)
            data.IsSoundEnabled = !data.IsSoundEnabled;
        else
            Log.Warning("SettingButton: there is no GameDataSystem, so the sound switch cannot change.");
    }

    private static void FlipVibration()
    {
        if (GameDataSystem.Get() is { } data)
            data.IsVibrationEnabled = !data.IsVibrationEnabled;
        else
            Log.Warning("SettingButton: there is no GameDataSystem, so the vibration switch cannot change.");
    }

    private void OnSoundOrVibrateStatusChanged(object? sender, GameEventArgs e) => RefreshSubButtonStyle();

    private CanvasGroup RequireGroup(ToggleButton button) => button.RootCanvasGroup ?? throw new GameLogicException(
        $"Settings panel '{GameObject.Path}': the switch '{button.GameObject.Name}' has no rootCanvasGroup on its asset.");
}
