using CrashCourse.Engine.Tweening;
using CrashCourse.Engine.UI;

namespace CrashCourse.Game;

/// <summary>
/// The garage form's tutorial overlay: a hand that pulses on a button or slides between two board points, its text,
/// and the backdrops of forced guides: <c>fullBgMask</c> takes every touch except the button lifted onto
/// <c>guidePoint</c> (which lies outside this panel, above the mask); <c>bottomBgMask</c> covers only the buttons, so
/// touches over the board reach the control form below. Every tween here has the id <see cref="TweenId"/> and runs on
/// scaled time.
/// </summary>
public sealed class MergeGuidePanel : StaticUIElement
{
    /// <summary>The id every guide tween carries; hiding the guide kills them without completing them.</summary>
    public const string TweenId = "guide";

    private const float PulseScale = 1.2f;
    private const float PulseDuration = 1f;
    private const float HandMoveDuration = 1f;

    internal Image? fullBgMask = null;
    internal Image? bottomBgMask = null;
    internal RectTransform? guidePoint = null;
    internal RectTransform? handImage = null;
    internal RectTransform? handRect = null;
    internal Text? guideText = null;

    /// <summary>The hand (hidden between guides).</summary>
    public RectTransform? HandImage => handImage;

    public override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        HideGuide();
    }

    /// <summary>Stops every guide tween where it is, drops both backdrops, hides the hand and the text, and deactivates the panel.</summary>
    public void HideGuide()
    {
        Tweens.Kill(TweenId, complete: false);
        Require(fullBgMask, nameof(fullBgMask)).Enabled = false;
        Require(bottomBgMask, nameof(bottomBgMask)).Enabled = false;
        RectTransform hand = Require(handImage, nameof(handImage));
        hand.GameObject.SetActive(false);
        hand.AnchoredPosition = Vector2.Zero;
        Require(guideText, nameof(guideText)).GameObject.SetActive(false);
        GameObject.SetActive(false);
    }

    /// <summary>
    /// Points the pulsing hand at <paramref name="buttonRect"/> with <paramref name="guideString"/>. Forced: the full
    /// backdrop shows and the button moves onto <c>guidePoint</c>, keeping its place on screen, so it alone stays
    /// touchable; the caller puts it back.
    /// </summary>
    public void ShowButtonGuide(RectTransform buttonRect, string guideString, bool isForceGuide)
    {
        RectTransform hand = Require(handImage, nameof(handImage));
        RectTransform space = Require(handRect, nameof(handRect));
        Text text = Require(guideText, nameof(guideText));
        GameObject.SetActive(true);
        Require(fullBgMask, nameof(fullBgMask)).Enabled = isForceGuide;
        Require(bottomBgMask, nameof(bottomBgMask)).Enabled = false;
        text.GameObject.SetActive(true);
        text.Content = guideString;
        hand.GameObject.SetActive(true);
        if (isForceGuide)
            buttonRect.Transform.SetParent(Require(guidePoint, nameof(guidePoint)).Transform, worldPositionStays: true);
        hand.AnchoredPosition = UIUtility.UIWorldPositionToCanvasPosition(UIPoint.WorldPosition(buttonRect), space);
        hand.Transform.LocalScale = Vector3.One;
        text.Transform.LocalScale = Vector3.One;
        Pulse(hand.Transform);
        Pulse(text.Transform);
    }

    /// <summary>
    /// Slides the hand from <paramref name="pointOne"/> to <paramref name="pointTwo"/> (board world points, seen by
    /// the garage's overlay camera and converted once, now) and back, endlessly, with <paramref name="guideStr"/>
    /// pulsing. Forced: the backdrop over the buttons shows. Throws, before anything is shown, without a garage camera.
    /// </summary>
    public void ShowTwoPartGuide(Vector3 pointOne, Vector3 pointTwo, string guideStr, bool isForce)
    {
        RectTransform hand = Require(handImage, nameof(handImage));
        RectTransform space = Require(handRect, nameof(handRect));
        Text text = Require(guideText, nameof(guideText));
        space.ForceUpdateRectTransforms();
        Vector2 from = UIUtility.WorldPositionToCanvasPosition(pointOne, space);
        Vector2 to = UIUtility.WorldPositionToCanvasPosition(pointTwo, space);
        GameObject.SetActive(true);
        Require(fullBgMask, nameof(fullBgMask)).Enabled = false;
        Require(bottomBgMask, nameof(bottomBgMask)).Enabled = isForce;
        text.GameObject.SetActive(true);
        text.Content = guideStr;
        hand.GameObject.SetActive(true);
        hand.AnchoredPosition = from;
        hand.Transform.DOLocalMove(new Vector3(to, 0f), HandMoveDuration)
            .SetEase(Ease.OutQuad).SetLoops(-1, LoopType.Yoyo).SetId(TweenId);
        Pulse(text.Transform);
    }

    private static void Pulse(Transform target) =>
        target.DOScale(PulseScale, PulseDuration).SetEase(Ease.OutQuad).SetLoops(-1, LoopType.Yoyo).SetId(TweenId);

    private T Require<T>(T? field, string name)
        where T : class => AssetFieldGuard.Require(this, field, name);
}
