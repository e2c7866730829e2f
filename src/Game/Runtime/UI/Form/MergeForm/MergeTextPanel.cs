using CrashCourse.Engine.UI;

namespace CrashCourse.Game;

/// <summary>
/// The garage form's floating messages: a pool of rising, fading texts that starts with the template. Each message
/// takes a text that is not showing, or a new copy of the template when all are, so messages in a row float
/// side by side in time.
/// </summary>
public sealed class MergeTextPanel : StaticUIElement
{
    internal DynamicText? textTemplate = null;
    internal RectTransform? rectTransform = null;

    [NonSerialized]
    internal List<DynamicText> textList = new();

    /// <summary>The pooled texts, the template first.</summary>
    public IReadOnlyList<DynamicText> TextList => textList;

    public override void OnInit(object? userData)
    {
        base.OnInit(userData);
        textList = new List<DynamicText> { AssetFieldGuard.Require(this, textTemplate, nameof(textTemplate)) };
    }

    /// <summary>Floats <paramref name="textString"/> up a quarter of the panel's height (then an eighth more as it fades).</summary>
    public void ShowText(string textString) =>
        GetInActiveText().ShowText(textString, AssetFieldGuard.Require(this, rectTransform, nameof(rectTransform)).Rect.Height * 0.25f);

    /// <summary>The first text that is not showing; when all are, a new copy of the template, deactivated.</summary>
    public DynamicText GetInActiveText()
    {
        for (int i = 0; i < textList.Count; i++)
        {
            if (textList[i].Exists() && !textList[i].GameObject.ActiveInHierarchy)
                return textList[i];
        }
        DynamicText template = AssetFieldGuard.Require(this, textTemplate, nameof(textTemplate));
        DynamicText copy = Instantiate(template, Transform);
        textList.Add(copy);
        copy.GameObject.SetActive(false);
        return copy;
    }
}
