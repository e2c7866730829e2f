using CrashCourse.Engine.Tweening;
using CrashCourse.Engine.UI;

namespace CrashCourse.Game;

/// <summary>
/// The loading form (UI group 9): the course load's progress as "{0}%" (the whole percentage, halves to even) and
/// as the fill of a bar (the unrounded fraction). A timed progress runs towards a target; the real progress, once
/// the scene has loaded, takes over and runs to its value in 0.1 s. Tweens run on scaled time.
/// </summary>
public sealed class LoadingForm : UIFormLogic
{
    /// <summary>Seconds the real progress takes to reach its value.</summary>
    public const float RealProgressDuration = 0.1f;

    private static readonly string[] PercentTexts = BuildPercentTexts();

    private Text? progressText;
    private Image? loadingImage;
    private int currentProgress;
    private bool isSceneLoaded;
    private float shownValue;
    private Func<float>? getTimedValue;
    private Action<float>? setTimedValue;
    private Action<float>? setRealValue;

    /// <summary>The "{0}%" label (set on the asset).</summary>
    public Text? ProgressText
    {
        get => progressText;
        internal set => progressText = value;
    }

    /// <summary>The filled bar (set on the asset).</summary>
    public Image? LoadingImage
    {
        get => loadingImage;
        internal set => loadingImage = value;
    }

    /// <summary>The whole percentage shown, 0 to 100; 0 again after a close.</summary>
    public int CurrentProgress => currentProgress;

    /// <summary>Counts from 0 to clamp01(<paramref name="percent"/>) × 100 over <paramref name="during"/> seconds, unless real progress arrives first.</summary>
    public void UpdateLoadingProgressByTime(float percent, float during)
    {
        isSceneLoaded = false;
        Tweens.KillTarget(RequireText());
        shownValue = 0f;
        Tween.To(getTimedValue ??= GetShownValue, setTimedValue ??= SetTimedValue, Math.Clamp(percent, 0f, 1f) * 100f, during)
            .SetTarget(progressText);
    }

    /// <summary>The scene's real progress: replaces any progress running and runs from the shown percentage to clamp01(<paramref name="percent"/>) × 100 in 0.1 s.</summary>
    public void UpdateLoadingProgress(float percent)
    {
        isSceneLoaded = true;
        Tweens.KillTarget(RequireText());
        shownValue = currentProgress;
        Tween.To(getTimedValue ??= GetShownValue, setRealValue ??= SetRealValue, Math.Clamp(percent, 0f, 1f) * 100f, RealProgressDuration)
            .SetTarget(progressText);
    }

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        RequireText();
        AssetFieldGuard.Require(this, loadingImage, nameof(loadingImage));
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        base.OnClose(isShutdown, userData);
        if (progressText is not null)
            Tweens.KillTarget(progressText);
        currentProgress = 0;
    }

    private float GetShownValue() => shownValue;

    private void SetTimedValue(float value)
    {
        shownValue = value;
        if (!isSceneLoaded)
            Show(value);
    }

    private void SetRealValue(float value)
    {
        shownValue = value;
        Show(value);
    }

    private void Show(float value)
    {
        currentProgress = Math.Clamp((int)MathF.Round(value, MidpointRounding.ToEven), 0, 100);
        progressText!.Content = PercentTexts[currentProgress];
        loadingImage!.FillAmount = value / 100f;
    }

    private Text RequireText() => AssetFieldGuard.Require(this, progressText, nameof(progressText));

    private static string[] BuildPercentTexts()
    {
        var texts = new string[101];
        for (int i = 0; i < texts.Length; i++)
            texts[i] = string.Format(CultureInfo.CurrentCulture, "{0}%", i);
        return texts;
    }
}
