/*
 * Writes the row's number into its text each time the list assigns an index; the other hooks are
 * empty, so a pooled row keeps its old digits until then.
 */
using CrashCourse.Engine.UI;

namespace CrashCourse.Game;

/// <summary>The row of the scroll-list test form: shows its index, written without making a string.</summary>
public sealed class TestItem : Behaviour, ScrollListEnhancement.IItem
{
    private RectTransform? rootRectTransform;
    private Text? text = null;

    public Text? Text => text;

    /// <summary>
    /// Looked up on first read and then kept.
    /// </summary>
    public RectTransform RootRectTransform =>
        rootRectTransform ??= GameObject.GetComponent<RectTransform>()
            ?? throw new GameLogicException($"TestItem on '{GameObject.Path}': rootRectTransform is not set and the object has no RectTransform.");

    public void OnSpawn()
    {
    }

    public void OnVisible(int index)
    {
        if (text is null)
            return;
        // Eleven characters fit the longest int, "-2147483648": ten digits and a sign.
        Span<char> digits = stackalloc char[11];
        if (index.TryFormat(digits, out int written, default, CultureInfo.InvariantCulture))
            text.SetContent(digits[..written]);
    }

    public void OnInvisible()
    {
    }

    public void OnDispose()
    {
    }
}
