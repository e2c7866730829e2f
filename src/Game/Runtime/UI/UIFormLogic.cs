using CrashCourse.Engine.UI;
using FrameworkUIFormLogic = CrashCourse.Framework.UI.UIFormLogic;

namespace CrashCourse.Game;

/// <summary>
/// The base of every form of the game: the framework's form logic with the form's sub-panels
/// (<c>allStaticElements</c>, set on the form asset in asset order) and the canvas bookkeeping the form system
/// needs. Each base hook does its own work and then calls the sub-panels in list order; overrides call the base
/// first, so the sub-panels run before the rest of the form's hook body. The framework guards every hook: a throw
/// is logged with the form's asset and the hook and ends only that call.
/// </summary>
public abstract class UIFormLogic : FrameworkUIFormLogic
{
    private List<StaticUIElement> allStaticElements = new();
    private Canvas? canvas;
    private int sortingOrder;

    /// <summary>The form's sub-panels, in asset order; a form built in code fills it before its first open.</summary>
    public List<StaticUIElement> AllStaticElements => allStaticElements;

    /// <summary>The canvas on the form's root, fetched at init; none before.</summary>
    public Canvas? Canvas => canvas;

    /// <summary>The sorting order last given to the canvas: UI group depth × 1000 + depth in the group × 100.</summary>
    public int SortingOrder => sortingOrder;

    /// <summary>The open hook receives the caller's user data out of the form system's open request.</summary>
    protected sealed override object? GetOpenUserData(object? userData) =>
        userData is OpenUIData openUIData ? openUIData.openUserData : userData;

    /// <summary>
    /// Once per instance. <paramref name="userData"/> is what the framework passed, the form system's
    /// <see cref="OpenUIData"/> for its opens. Fetches the canvas and points it at the UI camera, then each
    /// sub-panel takes this form as its owner and is initialised.
    /// </summary>
    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        canvas = GameObject.GetComponent<Canvas>() ?? throw new GameLogicException(
            $"Form '{GameObject.Path}' ({GetType().Name}) has no Canvas on its root object.");
        canvas.WorldCamera = UIUtility.UICamera;
        for (int i = 0; i < allStaticElements.Count; i++)
        {
            StaticUIElement? element = allStaticElements[i];
            if (element is null)
                throw new GameLogicException($"Form '{GameObject.Path}' ({GetType().Name}): allStaticElements[{i}] is missing.");
            element.OwnerForm = this;
            element.OnInit(userData);
        }
    }

    /// <summary>Points the canvas at the UI camera again (a pooled instance is reused), shows the form, then the sub-panels.</summary>
    protected override void OnOpen(object? userData)
    {
        if (canvas.Exists())
            canvas.WorldCamera = UIUtility.UICamera;
        base.OnOpen(userData);
        for (int i = 0; i < allStaticElements.Count; i++)
            allStaticElements[i].OnOpen(userData);
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        base.OnClose(isShutdown, userData);
        for (int i = 0; i < allStaticElements.Count; i++)
            allStaticElements[i].OnClose();
    }

    protected override void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(elapseSeconds, realElapseSeconds);
        for (int i = 0; i < allStaticElements.Count; i++)
            allStaticElements[i].OnUpdate(elapseSeconds, realElapseSeconds);
    }

    /// <summary>Sets the canvas's sorting order from the group's numbers, then calls the three-number hook.</summary>
    protected sealed override void OnDepthChanged(int uiGroupDepth, int depthInUIGroup)
    {
        base.OnDepthChanged(uiGroupDepth, depthInUIGroup);
        int order = uiGroupDepth * 1000 + depthInUIGroup * 100;
        sortingOrder = order;
        if (canvas.Exists())
            canvas.SortingOrder = order;
        OnDepthChanged(uiGroupDepth, depthInUIGroup, order);
    }

    /// <summary>The form's canvas took <paramref name="sortingOrder"/>; the base tells each sub-panel.</summary>
    protected virtual void OnDepthChanged(int uiGroupDepth, int depthInUIGroup, int sortingOrder)
    {
        for (int i = 0; i < allStaticElements.Count; i++)
            allStaticElements[i].OnDepthChanged(sortingOrder);
    }
}
