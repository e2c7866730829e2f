using CrashCourse.Engine.Tweening;
using CrashCourse.Engine.UI;

namespace CrashCourse.Game;

/// <summary>
/// One pooled floating text of the garage form: it appears at its panel's centre, rises to the given height in
/// <c>duration</c> seconds (OutQuad), then half as far again in half that time (Linear) while it fades out, and
/// closes. Other texts under <c>rect</c> (a drop shadow) show the same string and fade with it. Scaled time.
/// </summary>
public sealed class DynamicText : StaticUIElement
{
    internal RectTransform? rect = null;
    internal Text? text = null;
    internal float duration = 0.5f;

    [NonSerialized]
    internal Sequence? moveSequnce;
    [NonSerialized]
    private List<(Text Text, float Alpha)>? shadows;
    [NonSerialized]
    private Action? closeText;

    /// <summary>True from <see cref="ShowText"/> until the text has faded out and closed.</summary>
    public bool IsShowing => moveSequnce is not null;

    /// <summary>
    /// Shows <paramref name="textString"/> from the panel's centre, rising <paramref name="height"/> canvas units
    /// and then <paramref name="height"/> × 0.5 more while it fades. A float still running is dropped first.
    /// </summary>
    public void ShowText(string textString, float height)
    {
        moveSequnce?.Kill();
        moveSequnce = null;
        RectTransform box = AssetFieldGuard.Require(this, rect, nameof(rect));
        Text label = AssetFieldGuard.Require(this, text, nameof(text));
        List<(Text Text, float Alpha)> copies = Shadows(box, label);
        box.Transform.LocalPosition = Vector3.Zero;
        GameObject.SetActive(true);
        SetAlpha(label, copies, 1f);
        label.Content = textString;
        for (int i = 0; i < copies.Count; i++)
            copies[i].Text.Content = textString;
        Transform moved = box.Transform;
        float fade = 1f;
        moveSequnce = Tweens.Sequence()
            .Append(moved.DOLocalMoveY(height, duration).SetEase(Ease.OutQuad))
            .Append(moved.DOLocalMoveY(height * 1.5f, duration * 0.5f).SetEase(Ease.Linear))
            .Join(Tween.To(() => fade, a => SetAlpha(label, copies, fade = a), 0f, duration * 0.5f).SetEase(Ease.Linear))
            .OnComplete(closeText ??= CloseText)
            .SetTarget(moved);
    }

    /// <summary>Hides the text and forgets its sequence.</summary>
    public void CloseText()
    {
        GameObject.SetActive(false);
        moveSequnce = null;
    }

    private static void SetAlpha(Text label, List<(Text Text, float Alpha)> copies, float alpha)
    {
        label.Color = label.Color.WithAlpha(alpha);
        for (int i = 0; i < copies.Count; i++)
            copies[i].Text.Color = copies[i].Text.Color.WithAlpha(copies[i].Alpha * alpha);
    }

    // The other texts under the box, each with the alpha it was authored with.
    private List<(Text Text, float Alpha)> Shadows(RectTransform box, Text label)
    {
        if (shadows is not null)
            return shadows;
        shadows = new List<(Text Text, float Alpha)>();
        var found = new List<Text>();
        box.GameObject.GetComponentsInChildren(found, includeInactive: true);
        foreach (Text other in found)
        {
            if (other != label)
                shadows.Add((other, other.Color.A));
        }
        return shadows;
    }
}
