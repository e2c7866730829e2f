using CrashCourse.Engine.UI;

namespace CrashCourse.Game;

/// <summary>
/// A sub-panel whose button opens the settings form; the main form carries it beside the gear. Like the main form's
/// other panels it takes no tap once that form slides out for the run, so the settings never open over a run.
/// </summary>
public sealed class SettingBtn : StaticUIElement
{
    private Button? btn = null;

    public Button? Btn => btn;

    public override void OnInit(object? userData)
    {
        base.OnInit(userData);
        AssetFieldGuard.Require(this, btn, nameof(btn)).OnClick.AddListener(OpenSettingForm);
    }

    private void OpenSettingForm()
    {
        if (OwnerForm is MainForm { IsSlidingOut: true })
            return;
        UIUtility.OpenForm(FormType.SettingForm);
        Log.Info("open_setting_form");
    }
}
