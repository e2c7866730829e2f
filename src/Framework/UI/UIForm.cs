using CrashCourse.Engine.Core;

namespace CrashCourse.Framework.UI;

/// <summary>
/// The framework's record of one form instance: its serial id, asset, group, place in the group and the logic on its
/// root object. One record per instance, reused by every open of a pooled instance. Forwards the manager's calls to
/// the logic inside a guard: a throw is logged with the form's asset and the hook, and ends only that call.
/// </summary>
public sealed class UIForm
{
    private UIForm(GameObject handle, UIFormLogic logic)
    {
        Handle = handle;
        Logic = logic;
    }

    /// <summary>The serial id of the current (or last) open; a pooled instance gets a new one on each open.</summary>
    public int SerialId { get; private set; }

    /// <summary>The asset path the instance was made from, as the open gave it.</summary>
    public string UIFormAssetName { get; private set; } = "";

    /// <summary>The group of the current (or last) open.</summary>
    public UIGroup UIGroup { get; private set; } = null!;

    /// <summary>1 for the bottom form of its group up to the group's form count for the top one; 0 while closed.</summary>
    public int DepthInUIGroup { get; internal set; }

    /// <summary>Whether the forms this one covers in its group are paused.</summary>
    public bool PauseCoveredUIForm { get; private set; }

    /// <summary>The form logic on the instance's root object.</summary>
    public UIFormLogic Logic { get; }

    /// <summary>The instance's root object.</summary>
    public GameObject Handle { get; }

    /// <summary>True between the manager's open and close of this instance.</summary>
    internal bool IsOpen { get; set; }

    /// <summary>A form above it in the group is open.</summary>
    internal bool Covered { get; set; }

    /// <summary>A pausing form above it in the group is open.</summary>
    internal bool Paused { get; set; }

    /// <summary>The group depth last passed to <c>OnDepthChanged</c>.</summary>
    internal int NotifiedGroupDepth { get; set; }

    /// <summary>The template the manager made the instance from (one reference held while the instance lives).</summary>
    internal object? Template { get; set; }

    /// <summary>Builds the record of a new instance; throws when its root carries no form logic.</summary>
    internal static UIForm ForNewInstance(GameObject instanceRoot, string uiFormAssetName)
    {
        var logic = instanceRoot.GetComponent<UIFormLogic>() ?? throw new ArgumentException(
            $"UI form asset '{uiFormAssetName}' has no UI form logic on its root object '{instanceRoot.Name}'.",
            nameof(instanceRoot));
        var uiForm = new UIForm(instanceRoot, logic);
        logic.BindUIForm(uiForm);
        return uiForm;
    }

    internal void Assign(int serialId, string uiFormAssetName, UIGroup uiGroup, bool pauseCoveredUIForm)
    {
        SerialId = serialId;
        UIFormAssetName = uiFormAssetName;
        UIGroup = uiGroup;
        PauseCoveredUIForm = pauseCoveredUIForm;
        DepthInUIGroup = 0;
        NotifiedGroupDepth = 0;
        Covered = false;
        Paused = false;
    }

    internal object? OpenUserData(object? userData)
    {
        try
        {
            return Logic.GetOpenUserData(userData);
        }
        catch (Exception e)
        {
            Log.HookException(PathForLog(), nameof(UIFormLogic.GetOpenUserData), e);
            return userData;
        }
    }

    internal void OnInit(object? userData) => Call(static (logic, data) => logic.OnInit(data), userData, nameof(OnInit));

    internal void OnRecycle() => Call(static (logic, _) => logic.OnRecycle(), 0, nameof(OnRecycle));

    internal void OnOpen(object? userData) => Call(static (logic, data) => logic.OnOpen(data), userData, nameof(OnOpen));

    internal void OnClose(bool isShutdown, object? userData) =>
        Call(static (logic, args) => logic.OnClose(args.isShutdown, args.userData), (isShutdown, userData), nameof(OnClose));

    internal void OnPause() => Call(static (logic, _) => logic.OnPause(), 0, nameof(OnPause));

    internal void OnResume() => Call(static (logic, _) => logic.OnResume(), 0, nameof(OnResume));

    internal void OnCover() => Call(static (logic, _) => logic.OnCover(), 0, nameof(OnCover));

    internal void OnReveal() => Call(static (logic, _) => logic.OnReveal(), 0, nameof(OnReveal));

    internal void OnRefocus(object? userData) => Call(static (logic, data) => logic.OnRefocus(data), userData, nameof(OnRefocus));

    internal void OnUpdate(float elapseSeconds, float realElapseSeconds) =>
        Call(
            static (logic, times) => logic.OnUpdate(times.elapseSeconds, times.realElapseSeconds),
            (elapseSeconds, realElapseSeconds),
            nameof(OnUpdate));

    internal void OnDepthChanged(int uiGroupDepth, int depthInUIGroup) =>
        Call(
            static (logic, depths) => logic.OnDepthChanged(depths.uiGroupDepth, depths.depthInUIGroup),
            (uiGroupDepth, depthInUIGroup),
            nameof(OnDepthChanged));

    public override string ToString() => $"UI form {SerialId} '{UIFormAssetName}'";

    private string PathForLog() => "UI form '" + UIFormAssetName + "' (" + Logic.GetType().Name + ", serial " + SerialId + ")";

    // Static lambdas and value-type arguments: a hook call allocates nothing.
    private void Call<TArgs>(Action<UIFormLogic, TArgs> hook, TArgs args, string hookName)
    {
        try
        {
            hook(Logic, args);
        }
        catch (Exception e)
        {
            Log.HookException(PathForLog(), hookName, e);
        }
    }
}
