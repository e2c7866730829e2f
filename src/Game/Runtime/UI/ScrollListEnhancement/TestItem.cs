/*
 * Rewrites its text, when it has one, from the index on each show, so a row reused for another
 * index does not keep the old number.
 */
using CrashCourse.Engine.UI;

namespace CrashCourse.Game;

/// <summary>The row of the scroll-list test form: shows its index.</summary>
public sealed class TestItem : Behaviour, ScrollListEnhancement.IItem
{
    private RectTransform? rootRectTransform;
    private Text? text = null;

    /// <summary>
    /// Looked up on the first read, then cached; the list reads it on each show and release.
    /// </summary>
    public RectTransform RootRectTransform =>
        rootRectTransform ??= GameObject.GetComponent<RectTransform>()
            ?? throw new GameLogicException($"TestItem on '{GameObject.Path}': rootRectTransform is not set and the object has no RectTransform.");

    public void OnSpawn()
    {
    }

    public void OnVisible(int index)
    {
        if (text is not null)
            text.Content = index.ToString(CultureInfo.InvariantCulture);
    }

    public void OnInvisible()
    {
    }

    public void OnDispose()
    {
    }
}
