using CrashCourse.Engine.Core;
using CrashCourse.Engine.Hosting;
using CrashCourse.Framework.Event;
using CrashCourse.Framework.Resource;

namespace CrashCourse.Framework.UI;

/// <summary>
/// Opens and closes UI forms in named <see cref="UIGroup"/>s and drives their logic. A form asset is an object
/// template whose root carries a <see cref="UIFormLogic"/>. An open is asynchronous: the template loads through the
/// <see cref="ResourceManager"/>, and in the framework update of a later frame a pooled instance of that asset is
/// opened again (its logic's <c>OnOpen</c> only) or a new one is built under the group's root (<c>OnInit</c>, then
/// <c>OnOpen</c>); the group is renumbered and <see cref="OpenUIFormSuccessEventArgs"/> is fired on the event hub,
/// or <see cref="OpenUIFormFailureEventArgs"/> (also logged and shown on the error overlay) when the open fails. A
/// close runs inside the call: <c>OnClose</c>, <c>OnRecycle</c>, the instance goes to its asset's pool (inactive,
/// under the pool root) and <see cref="CloseUIFormCompleteEventArgs"/> is fired. Main thread only.
/// </summary>
public sealed class UIManager
{
    /// <summary>The most closed instances kept per form asset unless <see cref="InstanceCapacity"/> says otherwise.</summary>
    public const int DefaultInstanceCapacity = 16;

    /// <summary>The priority of opens that do not give one.</summary>
    public const int DefaultPriority = 0;

    private readonly Dictionary<string, UIGroup> groups = new(StringComparer.Ordinal);
    private readonly List<UIGroup> groupList = new();
    private readonly Dictionary<int, UIForm> openForms = new();
    private readonly Dictionary<int, OpenRequest> loadingForms = new();
    private readonly List<OpenRequest> refusedOpens = new();
    private readonly Dictionary<string, List<UIForm>> pools = new(StringComparer.Ordinal);
    private readonly List<UIForm> walkBuffer = new();
    private readonly ResourceManager resources;
    private readonly EventHub eventHub;
    private readonly LoadAssetCallbacks templateCallbacks;
    private GameObject? poolRoot;
    private int instanceCapacity = DefaultInstanceCapacity;
    private int serial;
    private bool walking;

    /// <summary>A manager that loads form templates through <paramref name="resources"/> and reports on <paramref name="eventHub"/>.</summary>
    public UIManager(ResourceManager resources, EventHub eventHub)
    {
        ArgumentNullException.ThrowIfNull(resources);
        ArgumentNullException.ThrowIfNull(eventHub);
        this.resources = resources;
        this.eventHub = eventHub;
        templateCallbacks = new LoadAssetCallbacks(OnTemplateLoaded, OnTemplateFailed);
    }

    /// <summary>The most closed instances kept per form asset; a close beyond that destroys the instance. Applies to the closes from then on.</summary>
    public int InstanceCapacity
    {
        get => instanceCapacity;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            instanceCapacity = value;
        }
    }

    public int UIGroupCount => groupList.Count;

    /// <summary>Open forms, in every group.</summary>
    public int UIFormCount => openForms.Count;

    /// <summary>
    /// Adds a group of the given depth; its root object is made now, in the launch scene. False (and nothing
    /// changes) when a group of that name exists.
    /// </summary>
    public bool AddUIGroup(string uiGroupName, int uiGroupDepth = 0)
    {
        ArgumentException.ThrowIfNullOrEmpty(uiGroupName);
        if (groups.ContainsKey(uiGroupName))
            return false;
        var group = new UIGroup(uiGroupName, uiGroupDepth);
        groups.Add(uiGroupName, group);
        groupList.Add(group);
        return true;
    }

    public bool HasUIGroup(string uiGroupName) => uiGroupName is not null && groups.ContainsKey(uiGroupName);

    public UIGroup? GetUIGroup(string uiGroupName) =>
        uiGroupName is not null && groups.TryGetValue(uiGroupName, out var group) ? group : null;

    /// <inheritdoc cref="OpenUIForm(string, string, int, bool, object?)"/>
    public int OpenUIForm(string uiFormAssetName, string uiGroupName, object? userData = null) =>
        OpenUIForm(uiFormAssetName, uiGroupName, DefaultPriority, false, userData);

    /// <summary>
    /// Opens a form of the template <paramref name="uiFormAssetName"/> on top of the group <paramref name="uiGroupName"/>
    /// and returns the open's serial id. Nothing happens inside this call: see the class summary for what a later
    /// frame's framework update does. <paramref name="userData"/> goes unchanged to <c>OnInit</c> and the events, and
    /// through <see cref="UIFormLogic.GetOpenUserData"/> to <c>OnOpen</c>. With <paramref name="pauseCoveredUIForm"/>
    /// the forms below it in its group are paused while it is open. <paramref name="priority"/> orders the template
    /// loads. A missing group, or a template that is missing, broken or without form logic, fails the open.
    /// </summary>
    public int OpenUIForm(string uiFormAssetName, string uiGroupName, int priority, bool pauseCoveredUIForm, object? userData)
    {
        ArgumentException.ThrowIfNullOrEmpty(uiFormAssetName);
        ArgumentNullException.ThrowIfNull(uiGroupName);
        int serialId = ++serial;
        var request = new OpenRequest(serialId, uiFormAssetName, uiGroupName, pauseCoveredUIForm, userData, Time.FrameCount, Time.UnscaledTime);
        if (!groups.ContainsKey(uiGroupName))
        {
            request.Refusal = $"there is no UI group '{uiGroupName}'";
            refusedOpens.Add(request);
            return serialId;
        }
        loadingForms.Add(serialId, request);
        // Forms are object templates, like entities.
        resources.LoadAsset(uiFormAssetName, resources.AssetSource.EntityTemplateType, priority, templateCallbacks, request);
        return serialId;
    }

    /// <summary>Whether open <paramref name="serialId"/> was asked for and is not open (nor abandoned) yet.</summary>
    public bool IsLoadingUIForm(int serialId) => loadingForms.ContainsKey(serialId);

    /// <summary>Whether an open of <paramref name="uiFormAssetName"/> is under way.</summary>
    public bool IsLoadingUIForm(string uiFormAssetName)
    {
        foreach (var request in loadingForms.Values)
        {
            if (request.UIFormAssetName == uiFormAssetName)
                return true;
        }
        return false;
    }

    public bool HasUIForm(int serialId) => openForms.ContainsKey(serialId);

    /// <summary>Whether a form of <paramref name="uiFormAssetName"/> is open.</summary>
    public bool HasUIForm(string uiFormAssetName) => GetUIForm(uiFormAssetName) is not null;

    public UIForm? GetUIForm(int serialId) => openForms.TryGetValue(serialId, out var uiForm) ? uiForm : null;

    /// <summary>An open form of <paramref name="uiFormAssetName"/> (the first found); none when there is none.</summary>
    public UIForm? GetUIForm(string uiFormAssetName)
    {
        foreach (var uiForm in openForms.Values)
        {
            if (uiForm.UIFormAssetName == uiFormAssetName)
                return uiForm;
        }
        return null;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the open forms: groups in the order added, each bottom first.</summary>
    public void GetAllLoadedUIForms(List<UIForm> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        for (int i = 0; i < groupList.Count; i++)
        {
            int start = results.Count;
            groupList[i].AppendTopFirst(results);
            results.Reverse(start, results.Count - start);
        }
    }

    /// <summary>
    /// Closes form <paramref name="serialId"/> inside this call (see <see cref="CloseUIForm(UIForm, object?)"/>). An
    /// open still loading is abandoned instead: its template is given back on arrival and nothing opens or is
    /// reported. An unknown id logs a warning.
    /// </summary>
    public void CloseUIForm(int serialId, object? userData = null)
    {
        if (loadingForms.Remove(serialId, out var request))
        {
            request.Abandoned = true;
            return;
        }
        if (!openForms.TryGetValue(serialId, out var uiForm))
        {
            Log.Warning($"CloseUIForm: no open UI form has serial id {serialId}.");
            return;
        }
        Close(uiForm, userData);
    }

    /// <summary>
    /// Closes an open form inside this call: its logic's <c>OnClose</c> and <c>OnRecycle</c>, the instance goes to its
    /// asset's pool (or is destroyed when the pool is full), the group is renumbered (the forms it covered are
    /// revealed and resumed) and <see cref="CloseUIFormCompleteEventArgs"/> is fired. A form that is not open logs a warning.
    /// </summary>
    public void CloseUIForm(UIForm uiForm, object? userData = null)
    {
        ArgumentNullException.ThrowIfNull(uiForm);
        if (!uiForm.IsOpen)
        {
            Log.Warning($"CloseUIForm: {uiForm} is not open.");
            return;
        }
        Close(uiForm, userData);
    }

    /// <summary>
    /// Brings an open form to the top of its group inside this call: the group is renumbered (the form is revealed
    /// and resumed, the one it now covers covered), then its logic's <c>OnRefocus</c> runs with <paramref name="userData"/>.
    /// </summary>
    public void RefocusUIForm(UIForm uiForm, object? userData = null)
    {
        ArgumentNullException.ThrowIfNull(uiForm);
        if (!uiForm.IsOpen)
        {
            Log.Warning($"RefocusUIForm: {uiForm} is not open.");
            return;
        }
        uiForm.UIGroup.MoveToTop(uiForm);
        uiForm.UIGroup.Refresh();
        uiForm.OnRefocus(userData);
    }

    /// <summary>
    /// Calls <c>OnUpdate</c> of every open form (paused ones too), groups in the order added and each group from the
    /// top down, with the frame's scaled and unscaled seconds. A form closed during the walk is skipped; one opened
    /// during it is first updated next time.
    /// </summary>
    public void Update(float elapseSeconds, float realElapseSeconds)
    {
        if (walking)
        {
            Log.Error("UIManager: a form update pass was started from inside another one; the nested pass was skipped.");
            return;
        }
        walking = true;
        try
        {
            for (int i = 0; i < groupList.Count; i++)
                groupList[i].AppendTopFirst(walkBuffer);
            for (int i = 0; i < walkBuffer.Count; i++)
            {
                var uiForm = walkBuffer[i];
                if (uiForm.IsOpen)
                    uiForm.OnUpdate(elapseSeconds, realElapseSeconds);
            }
        }
        finally
        {
            walkBuffer.Clear();
            walking = false;
        }
    }

    /// <summary>
    /// Closes every open form (top first, <c>isShutdown</c> true, no other hooks and no events), abandons the opens
    /// in progress, destroys every instance, pooled or not, and the roots, and gives the templates back.
    /// </summary>
    public void Shutdown()
    {
        for (int i = 0; i < groupList.Count; i++)
        {
            var group = groupList[i];
            while (group.CurrentUIForm is { } uiForm)
            {
                openForms.Remove(uiForm.SerialId);
                uiForm.IsOpen = false;
                group.Remove(uiForm);
                uiForm.OnClose(true, null);
                DestroyInstance(uiForm);
            }
            group.Clear();
        }
        foreach (var request in loadingForms.Values)
            request.Abandoned = true;
        loadingForms.Clear();
        refusedOpens.Clear();
        foreach (var pool in pools.Values)
        {
            for (int i = 0; i < pool.Count; i++)
                DestroyInstance(pool[i]);
        }
        pools.Clear();
        openForms.Clear();
        groups.Clear();
        groupList.Clear();
        if (poolRoot.Exists())
            EngineObject.Destroy(poolRoot);
        poolRoot = null;
    }

    /// <summary>Closed instances of <paramref name="uiFormAssetName"/> waiting for reuse.</summary>
    internal int CountPooled(string uiFormAssetName) => pools.TryGetValue(uiFormAssetName, out var pool) ? pool.Count : 0;

    /// <summary>The framework's load step, before event delivery: reports the refused opens of earlier frames.</summary>
    internal void UpdateLoads()
    {
        if (refusedOpens.Count == 0)
            return;
        long frame = Time.FrameCount;
        int kept = 0;
        for (int i = 0; i < refusedOpens.Count; i++)
        {
            var request = refusedOpens[i];
            if (request.RequestFrame < frame)
                Fail(request, request.Refusal!);
            else
                refusedOpens[kept++] = request;
        }
        refusedOpens.RemoveRange(kept, refusedOpens.Count - kept);
    }

    private void OpenInstance(UIForm uiForm, bool isNewInstance, OpenRequest request, UIGroup group)
    {
        uiForm.Assign(request.SerialId, request.UIFormAssetName, group, request.PauseCoveredUIForm);
        uiForm.IsOpen = true;
        openForms.Add(request.SerialId, uiForm);
        if (isNewInstance)
            uiForm.OnInit(request.UserData);
        // A form closed by its own init hook is not stacked; the open is still answered, after the close.
        if (IsOpenAs(uiForm, request.SerialId))
        {
            group.Add(uiForm);
            uiForm.OnOpen(uiForm.OpenUserData(request.UserData));
            if (IsOpenAs(uiForm, request.SerialId))
                group.Refresh();
        }
        float sinceRequest = (float)(Time.UnscaledTime - request.StartTime);
        eventHub.Fire(this, OpenUIFormSuccessEventArgs.Create(uiForm, sinceRequest, request.UserData));
    }

    private static bool IsOpenAs(UIForm uiForm, int serialId) => uiForm.IsOpen && uiForm.SerialId == serialId;

    private void Close(UIForm uiForm, object? userData)
    {
        var group = uiForm.UIGroup;
        openForms.Remove(uiForm.SerialId);
        uiForm.IsOpen = false;
        group.Remove(uiForm);
        uiForm.OnClose(false, userData);
        Recycle(uiForm);
        group.Refresh();
        eventHub.Fire(this, CloseUIFormCompleteEventArgs.Create(uiForm.SerialId, uiForm.UIFormAssetName, group.Name, userData));
    }

    private void Recycle(UIForm uiForm)
    {
        uiForm.OnRecycle();
        uiForm.DepthInUIGroup = 0;
        if (!uiForm.Handle.Exists())
        {
            DestroyInstance(uiForm);
            return;
        }
        var pool = PoolOf(uiForm.UIFormAssetName);
        if (pool.Count >= instanceCapacity)
        {
            DestroyInstance(uiForm);
            return;
        }
        uiForm.Handle.Transform.SetParent(EnsurePoolRoot().Transform, false);
        pool.Add(uiForm);
    }

    private UIForm? TakePooled(string uiFormAssetName)
    {
        if (!pools.TryGetValue(uiFormAssetName, out var pool))
            return null;
        for (int i = pool.Count - 1; i >= 0; i--)
        {
            var uiForm = pool[i];
            pool.RemoveAt(i);
            if (uiForm.Handle.Exists())
                return uiForm;
            // Destroyed while pooled: only its template is left to give back.
            DestroyInstance(uiForm);
        }
        return null;
    }

    private List<UIForm> PoolOf(string uiFormAssetName)
    {
        if (!pools.TryGetValue(uiFormAssetName, out var pool))
        {
            pool = new List<UIForm>();
            pools.Add(uiFormAssetName, pool);
        }
        return pool;
    }

    private void OnTemplateLoaded(string uiFormAssetName, object template, float duration, object? userData)
    {
        if (userData is not OpenRequest request || request.Abandoned)
        {
            resources.UnloadAsset(template);
            return;
        }
        loadingForms.Remove(request.SerialId);
        // Groups are never removed while the manager runs, and a shut-down abandons every request.
        var group = groups[request.UIGroupName];

        var uiForm = TakePooled(request.UIFormAssetName);
        if (uiForm is not null)
        {
            // The pooled instance already holds a reference to its template.
            resources.UnloadAsset(template);
            uiForm.Handle.Transform.SetParent(group.Root, false);
            OpenInstance(uiForm, false, request, group);
            return;
        }

        if (!TemplateInstancer.TryInstantiate<UIFormLogic>(resources, template, group.Root, "UI form logic", out GameObject instanceRoot, out string reason))
        {
            Fail(request, reason);
            return;
        }
        uiForm = UIForm.ForNewInstance(instanceRoot, request.UIFormAssetName);
        uiForm.Template = template;
        OpenInstance(uiForm, true, request, group);
    }

    private void OnTemplateFailed(string uiFormAssetName, LoadResourceStatus status, string errorMessage, object? userData)
    {
        if (userData is not OpenRequest request || request.Abandoned)
            return;
        loadingForms.Remove(request.SerialId);
        Fail(request, errorMessage);
    }

    private void Fail(OpenRequest request, string reason)
    {
        string line = $"Could not open UI form '{request.UIFormAssetName}': {reason}";
        Log.Error(line);
        ErrorOverlay.Show(line);
        eventHub.Fire(this, OpenUIFormFailureEventArgs.Create(
            request.SerialId, request.UIFormAssetName, request.UIGroupName, request.PauseCoveredUIForm, reason, request.UserData));
    }

    private void DestroyInstance(UIForm uiForm)
    {
        if (uiForm.Handle.Exists())
            EngineObject.Destroy(uiForm.Handle);
        if (uiForm.Template is { } template)
            resources.UnloadAsset(template);
        uiForm.Template = null;
    }

    private GameObject EnsurePoolRoot()
    {
        if (!poolRoot.Exists())
        {
            poolRoot = new GameObject("UI Form Pool", SceneManager.LaunchScene);
            poolRoot.SetActive(false);
        }
        return poolRoot!;
    }

    private sealed class OpenRequest(int serialId, string uiFormAssetName, string uiGroupName, bool pauseCoveredUIForm, object? userData, long requestFrame, double startTime)
    {
        public int SerialId { get; } = serialId;

        public string UIFormAssetName { get; } = uiFormAssetName;

        public string UIGroupName { get; } = uiGroupName;

        public bool PauseCoveredUIForm { get; } = pauseCoveredUIForm;

        public object? UserData { get; } = userData;

        public long RequestFrame { get; } = requestFrame;

        public double StartTime { get; } = startTime;

        /// <summary>Why the open was refused at the request; reported on a later frame.</summary>
        public string? Refusal { get; set; }

        /// <summary>Closed while loading: the template is given back on arrival.</summary>
        public bool Abandoned { get; set; }
    }
}
