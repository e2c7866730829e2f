using CrashCourse.Engine.Tweening;
using CrashCourse.Engine.UI;

namespace CrashCourse.Game;

/// <summary>
/// The fade mask: a full-screen black image over every other form (UI group 10), opened once at start-up and never
/// closed. Only the image's alpha and enabled state change. A fade already running is never stopped: a later fade
/// runs beside it and the last value written wins each frame. Fades run on unscaled time, like their awaits.
/// </summary>
public sealed class BlackForm : UIFormLogic
{
    private static readonly Vector4 OpaqueBlack = new(0f, 0f, 0f, 1f);
    private static readonly Vector4 TransparentBlack = Vector4.Zero;

    private Image? blackImage;
    private GameObject? blockGameObject;
    private Func<Vector4>? getColor;
    private Action<Vector4>? setColor;
    private Action? disableImage;

    /// <summary>The full-screen mask (set on the asset).</summary>
    public Image? BlackImage
    {
        get => blackImage;
        internal set => blackImage = value;
    }

    /// <summary>The object that catches input while active (set on the asset); switched off when the form opens.</summary>
    public GameObject? BlockGameObject
    {
        get => blockGameObject;
        internal set => blockGameObject = value;
    }

    /// <summary>Enables the mask and fades it to opaque black over <paramref name="duration"/> real seconds (≤ 0: at once).</summary>
    public void ShowBlackMask(float duration)
    {
        Image image = RequireImage();
        image.Enabled = true;
        if (duration <= 0f)
        {
            image.Color = Color.Black;
            return;
        }
        StartFade(OpaqueBlack, duration);
    }

    /// <summary>
    /// Fades the mask to transparent over <paramref name="duration"/> real seconds and then disables it; with
    /// ≤ 0 disables it at once and leaves its colour.
    /// </summary>
    public void HideBlackMask(float duration)
    {
        Image image = RequireImage();
        if (duration <= 0f)
        {
            image.Enabled = false;
            return;
        }
        StartFade(TransparentBlack, duration).OnComplete(disableImage ??= DisableImage);
    }

    /// <summary>Switches the input-blocking object on or off.</summary>
    public void EnableBlock(bool isEnable) => blockGameObject?.SetActive(isEnable);

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        RequireImage();
    }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        blockGameObject?.SetActive(false);
    }

    private Tweener<Vector4> StartFade(Vector4 endColor, float duration) =>
        Tween.To(getColor ??= GetColor, setColor ??= SetColor, endColor, duration)
            .SetTarget(blackImage)
            .SetUpdate(true);

    private Vector4 GetColor() => blackImage!.Color.ToVector4();

    private void SetColor(Vector4 color) => blackImage!.Color = Color.FromVector4(color);

    private void DisableImage() => blackImage!.Enabled = false;

    private Image RequireImage() => AssetFieldGuard.Require(this, blackImage, nameof(blackImage));
}
