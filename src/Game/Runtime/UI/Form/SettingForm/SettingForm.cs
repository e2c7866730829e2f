using CrashCourse.Engine.UI;
using CrashCourse.Framework;
using CrashCourse.Services;

namespace CrashCourse.Game;

/// <summary>
/// The settings panel (UI group 4): the sound and vibration switches flip the player's saved switches and their
/// pictures follow the switch events while the form is open; privacy and terms open their documents; back closes.
/// No animation and no sound. A full-screen backdrop on the asset takes every touch, so nothing under it reacts.
/// </summary>
public sealed class SettingForm : UIFormLogic
{
    private ToggleButton? sound_btn = null;
    private ToggleButton? vibrate_btn = null;
    private Button? privacy_btn = null;
    private Button? terms_of_use_btn = null;
    private Button? back_btn = null;

    // Absolute http(s) addresses, or asset paths of documents shipped with the game ("Docs/privacy.html").
    private string privacyPolicyUrl = "";
    private string termsOfUseUrl = "";

    [NonSerialized]
    private EventHandler<GameEventArgs>? onStatusChanged;

    public ToggleButton? SoundButton => sound_btn;

    public ToggleButton? VibrateButton => vibrate_btn;

    public Button? PrivacyButton => privacy_btn;

    public Button? TermsOfUseButton => terms_of_use_btn;

    public Button? BackButton => back_btn;

    public string PrivacyPolicyUrl => privacyPolicyUrl;

    public string TermsOfUseUrl => termsOfUseUrl;

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        AssetFieldGuard.Require(this, sound_btn, nameof(sound_btn)).OnClick.AddListener(FlipSound);
        AssetFieldGuard.Require(this, vibrate_btn, nameof(vibrate_btn)).OnClick.AddListener(FlipVibration);
        AssetFieldGuard.Require(this, privacy_btn, nameof(privacy_btn)).OnClick.AddListener(() => UrlLauncher.OpenAddressOrAsset(privacyPolicyUrl));
        AssetFieldGuard.Require(this, terms_of_use_btn, nameof(terms_of_use_btn)).OnClick.AddListener(() => UrlLauncher.OpenAddressOrAsset(termsOfUseUrl));
        AssetFieldGuard.Require(this, back_btn, nameof(back_btn)).OnClick.AddListener(() => UIUtility.CloseForm(FormType.SettingForm));
        onStatusChanged = OnSoundOrVibrateStatusChanged;
    }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        RefreshSubButtonStyle();
        if (FrameworkEntry.Event is { } hub)
        {
            hub.Subscribe(GameEventID.OnSoundStatusChanged, onStatusChanged!);
            hub.Subscribe(GameEventID.OnVibrateStatusChanged, onStatusChanged!);
        }
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        base.OnClose(isShutdown, userData);
        if (FrameworkEntry.Event is not { } hub)
            return;
        hub.TryUnsubscribe(GameEventID.OnSoundStatusChanged, onStatusChanged);
        hub.TryUnsubscribe(GameEventID.OnVibrateStatusChanged, onStatusChanged);
    }

    /// <summary>Each switch shows the player's saved state (on without the save data system).</summary>
    public void RefreshSubButtonStyle()
    {
        GameDataSystem? data = GameDataSystem.Get();
        sound_btn!.Toggle(data?.IsSoundEnabled ?? true);
        vibrate_btn!.Toggle(data?.IsVibrationEnabled ?? true);
    }

    private void OnSoundOrVibrateStatusChanged(object? sender, GameEventArgs e) => RefreshSubButtonStyle();

    private static void FlipSound()
    {
        if (GameDataSystem.Get() is { } data)
            data.IsSoundEnabled = !data.IsSoundEnabled;
        else
            Log.Warning("SettingForm: there is no GameDataSystem, so the sound switch cannot change.");
    }

    private static void FlipVibration()
    {
        if (GameDataSystem.Get() is { } data)
            data.IsVibrationEnabled = !data.IsVibrationEnabled;
        else
            Log.Warning("SettingForm: there is no GameDataSystem, so the vibration switch cannot change.");
    }
}
