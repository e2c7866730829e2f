using CrashCourse.Engine.Tweening;
using CrashCourse.Engine.UI;

namespace CrashCourse.Game;

/// <summary>
/// The evaluation form's course progress bar: distance labels spread evenly along a filled image, the first at
/// <see cref="FirstSegmentProgressImageFillAmount"/> and the last at <see cref="LastSegmentProgressImageFillAmount"/>;
/// the fill maps distance linearly through them. Laid out for the current map level at each open. Needs at least
/// two labels.
/// </summary>
public sealed class MapProgress : StaticUIElement
{
    /// <summary>Seconds of scaled time the bar takes to fill.</summary>
    public const float FillDuration = 0.5f;

    private List<Text> distanceSegmentTexts = new();
    private Image? progressImage = null;
    private float firstSegmentProgressImageFillAmount = 0.1f;
    private float lastSegmentProgressImageFillAmount = 0.92f;

    [NonSerialized]
    private float betweenSegmentFillAmount;
    [NonSerialized]
    private float progressStartDistance;
    [NonSerialized]
    private float progressEndDistance;
    [NonSerialized]
    private float vibrateTimer;
    [NonSerialized]
    private float vibrateInterval;
    [NonSerialized]
    private Func<float>? getFill;
    [NonSerialized]
    private Action<float>? setFill;
    [NonSerialized]
    private Action? onFillUpdate;

    /// <summary>The labels along the bar, in order (set on the asset).</summary>
    public List<Text> DistanceSegmentTexts => distanceSegmentTexts;

    /// <summary>The filled image (set on the asset).</summary>
    public Image? ProgressImage
    {
        get => progressImage;
        internal set => progressImage = value;
    }

    /// <summary>The fill amount under the first label.</summary>
    public float FirstSegmentProgressImageFillAmount => firstSegmentProgressImageFillAmount;

    /// <summary>The fill amount under the last label.</summary>
    public float LastSegmentProgressImageFillAmount => lastSegmentProgressImageFillAmount;

    /// <summary>The fill between two neighbouring labels; set by the last layout.</summary>
    public float BetweenSegmentFillAmount => betweenSegmentFillAmount;

    /// <summary>The distance, metres, at which the bar is empty; set by the last layout.</summary>
    public float ProgressStartDistance => progressStartDistance;

    /// <summary>The distance, metres, at which the bar is full; set by the last layout.</summary>
    public float ProgressEndDistance => progressEndDistance;

    /// <summary>The fill amount for <paramref name="jumpDistance"/> metres with the last layout, clamped to 0..1.</summary>
    public float GetFillAmount(float jumpDistance)
    {
        float span = progressEndDistance - progressStartDistance;
        return span > 0f ? Math.Clamp((jumpDistance - progressStartDistance) / span, 0f, 1f) : 0f;
    }

    public override void OnInit(object? userData)
    {
        base.OnInit(userData);
        getFill = () => progressImage!.FillAmount;
        setFill = value => progressImage!.FillAmount = value;
        onFillUpdate = OnFillUpdate;
    }

    /// <summary>Empties the bar and lays the labels out for the current map level's course length.</summary>
    public override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        RequireImage().FillAmount = 0f;
        int level = GameDataSystem.Get()?.CurrentMapLevel ?? throw new GameLogicException(
            $"'{GameObject.Path}' (MapProgress): the progress bar needs the current map level, and GameDataSystem is not registered.");
        if (!LevelTable.valueDic.TryGetValue(level, out LevelTable.Value? row))
            throw new GameLogicException(string.Format(CultureInfo.InvariantCulture, "{0} no key: {1}", "LevelTable", level));
        Layout(row.MapLength);
    }

    public override void OnClose()
    {
        base.OnClose();
        if (progressImage is not null)
            Tweens.KillTarget(progressImage);
    }

    /// <summary>
    /// Writes the labels for a course of <paramref name="mapLength"/> metres (label i shows round(length / n) × (i + 1),
    /// halves to even) and computes the distances at which the bar is empty and full.
    /// </summary>
    internal void Layout(float mapLength)
    {
        int n = distanceSegmentTexts.Count;
        if (n < 2)
            throw new GameLogicException(
                $"'{GameObject.Path}' (MapProgress): the field distanceSegmentTexts needs at least 2 labels on its asset, it has {n}.");
        float segment = mapLength / n;
        int labelStep = (int)MathF.Round(segment, MidpointRounding.ToEven);
        for (int i = 0; i < n; i++)
        {
            Text label = distanceSegmentTexts[i] ?? throw new GameLogicException(
                $"'{GameObject.Path}' (MapProgress): distanceSegmentTexts[{i}] is not set on its asset.");
            label.Content = (labelStep * (i + 1)).ToString(CultureInfo.CurrentCulture);
        }
        float first = firstSegmentProgressImageFillAmount;
        float last = lastSegmentProgressImageFillAmount;
        betweenSegmentFillAmount = (last - first) / (n - 1);
        progressStartDistance = segment - first * segment / betweenSegmentFillAmount;
        progressEndDistance = segment / betweenSegmentFillAmount * (1f - last) + mapLength;
    }

    /// <summary>
    /// Fills the bar to the amount of <paramref name="jumpDistance"/> over 0.5 s (in-quad, scaled time), with a weak
    /// vibration every <paramref name="vibrateInterval"/> seconds of the fill, and ends when the bar is there.
    /// </summary>
    public IEnumerator ProgressFillCoroutine(float jumpDistance, float vibrateInterval)
    {
        Image image = RequireImage();
        Tweens.KillTarget(image);
        vibrateTimer = 0f;
        this.vibrateInterval = vibrateInterval;
        Tween fill = Tween.To(getFill!, setFill!, GetFillAmount(jumpDistance), FillDuration)
            .SetEase(Ease.InQuad)
            .SetTarget(image)
            .OnUpdate(onFillUpdate);
        yield return fill.AwaitCompletion();
    }

    private void OnFillUpdate()
    {
        vibrateTimer += Time.DeltaTime;
        if (vibrateTimer < vibrateInterval)
            return;
        vibrateTimer = 0f;
        VibrationSystem.Get()?.WeakVibrate();
    }

    private Image RequireImage() => AssetFieldGuard.Require(this, progressImage, nameof(progressImage));
}
