using CrashCourse.Engine.Tweening;
using CrashCourse.Engine.UI;

namespace CrashCourse.Game;

/// <summary>
/// The garage screen (UI group 3) over the board: the course level, the buy and start buttons, floating messages
/// over the board and the tutorial overlays that the guides drive.
/// </summary>
public sealed class MergeForm : UIFormLogic
{
    internal RectTransform? topPanelTransform = null;
    internal RectTransform? topPanelInsidePoint = null;
    internal RectTransform? topPanelOutsidePoint = null;
    internal RectTransform? leftTopPanelTransform = null;
    internal RectTransform? leftTopPanelInsidePoint = null;
    internal RectTransform? leftTopPanelOutsidePoint = null;
    internal RectTransform? bottomPanelTransform = null;
    internal RectTransform? bottomPanelInsidePoint = null;
    internal RectTransform? bottomPanelOutsidePoint = null;
    internal RectTransform? teachingPanelTransform = null;
    internal float elementsSlideOutDuration;
    internal MergeButtonPanel? buttonPanel = null;
    internal MergeTextPanel? textPanel = null;
    internal MergeGuidePanel? guidePanel = null;
    internal Text? levelText = null;
    internal Button? changeLevelButton = null;

    [NonSerialized]
    internal Sequence? insideSequence;
    [NonSerialized]
    internal Sequence? outSequence;

    public MergeButtonPanel? ButtonPanel => buttonPanel;

    public MergeTextPanel? TextPanel => textPanel;

    public MergeGuidePanel? GuidePanel => guidePanel;

    /// <summary>A floating message over the board ("No Space", "Level Max", …).</summary>
    public void ShowText(string text) => throw new NotImplementedException("MergeForm.ShowText");

    /// <summary>Hides the tutorial overlay.</summary>
    public void HideGuide() => throw new NotImplementedException("MergeForm.HideGuide");

    /// <summary>Forced guide on the buy button; completes at the next coin balance change.</summary>
    public Task<bool> ShowPurchaseGuideForce() => throw new NotImplementedException("MergeForm.ShowPurchaseGuideForce");

    /// <summary>Weak guide on the buy button.</summary>
    public void ShowPurchaseGuide() => throw new NotImplementedException("MergeForm.ShowPurchaseGuide");

    /// <summary>Forced guide on the start button; its click only marks the guide done and sets FirstGuided.</summary>
    public Task<bool> ShowStartGameGuideUIForce() => throw new NotImplementedException("MergeForm.ShowStartGameGuideUIForce");

    /// <summary>Forced two-point guide between two board world points; completes at the next board change.</summary>
    public Task<bool> ShowTwoPartGuideUIForce(Vector3 pointOne, Vector3 pointTwo, string guideStr) =>
        throw new NotImplementedException("MergeForm.ShowTwoPartGuideUIForce");

    /// <summary>Weak two-point guide.</summary>
    public void ShowTwoPartGuideUI(Vector3 pointOne, Vector3 pointTwo, string guideStr) =>
        throw new NotImplementedException("MergeForm.ShowTwoPartGuideUI");
}
