using CrashCourse.Engine.Assets;

namespace CrashCourse.Game;

/// <summary>The loading form's timed progress during a course load ("Setting/LoadingSetting.asset").</summary>
public sealed class LoadingSetting : SettingsAsset
{
    private float loadingProgressMinTime = 5f;
    private float targetProgress = 0.85f;

    /// <summary>Seconds the timed progress takes to reach <see cref="TargetProgress"/>; a quicker load cuts it short.</summary>
    public float LoadingProgressMinTime => loadingProgressMinTime;

    /// <summary>The fraction, 0..1, the timed progress moves to while the scene loads.</summary>
    public float TargetProgress => targetProgress;

    protected override void Validate(List<string> errors)
    {
        SettingValidation.RequireFinite(this, errors);
        SettingValidation.AtLeast(errors, nameof(loadingProgressMinTime), loadingProgressMinTime, 0f);
    }
}
