using CrashCourse.Engine.UI;

namespace CrashCourse.Game;

/// <summary>
/// A two-image switch: a button whose active image shows while the switch is on and whose inactive image shows while
/// it is off. The owner listens to <see cref="OnClick"/> and calls <see cref="Toggle"/> with the switch's state.
/// </summary>
public sealed class ToggleButton : Behaviour
{
    private CanvasGroup? rootCanvasGroup;
    private Button? button;
    private Image? activeImage;
    private Image? deactiveImage;

    /// <summary>The group that fades the whole switch (set on the asset).</summary>
    public CanvasGroup? RootCanvasGroup
    {
        get => rootCanvasGroup;
        internal set => rootCanvasGroup = value;
    }

    /// <summary>The button's click list; a switch without a button (a broken asset) throws.</summary>
    public UIEvent OnClick => AssetFieldGuard.Require(this, button, nameof(button)).OnClick;

    public Image? ActiveImage
    {
        get => activeImage;
        internal set => activeImage = value;
    }

    public Image? DeactiveImage
    {
        get => deactiveImage;
        internal set => deactiveImage = value;
    }

    internal Button? Button
    {
        get => button;
        set => button = value;
    }

    /// <summary>Shows the active image when <paramref name="isActive"/>, the inactive one otherwise.</summary>
    public void Toggle(bool isActive)
    {
        if (activeImage is not null)
            activeImage.Enabled = isActive;
        if (deactiveImage is not null)
            deactiveImage.Enabled = !isActive;
    }
}
