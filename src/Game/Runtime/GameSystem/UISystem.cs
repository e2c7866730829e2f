using CrashCourse.Engine.Tasks;
using CrashCourse.Framework;
using CrashCourse.Framework.UI;

namespace CrashCourse.Game;

/// <summary>
/// Opens, queues, closes and depth-sorts the game's forms over the framework's UI manager, at most one per form type.
/// A type is closed, opening (from the request until the framework answers on a later frame) or open. A second open
/// of a type that is open or opening is dropped without a word, and a close while it is opening is ignored (the form
/// opens afterwards and stays open). Reached through <see cref="UIUtility"/>. No per-frame work; main thread only.
/// </summary>
public sealed partial class UISystem : SystemBase
{
    /// <summary>The framework load priority of every form open.</summary>
    public const int OpenPriority = 2;

    private static readonly Comparison<UIForm> BySortingOrder = CompareSortingOrder;

    private readonly HashSet<int> openingFormTypeSet = new();
    private readonly Dictionary<int, UIForm> openedUiFormDic = new();
    private readonly Queue<WaitingOpenFormInfo> waitingOpenFormInfoQueue = new();
    private readonly List<UIForm> cacheFormList = new();
    private readonly EventHub eventHub;
    private readonly EventHandler<GameEventArgs> onOpenUiFormSuccess;
    private readonly EventHandler<GameEventArgs> onOpenUiFormFailure;

    /// <summary>Subscribes to the framework's open answers now; throws when there is no framework object.</summary>
    public UISystem()
    {
        available = true;
        eventHub = FrameworkEntry.Event ?? throw new GameLogicException(
            "UISystem needs the framework's event hub: there is no FrameworkEntry in the launch scene.");
        onOpenUiFormSuccess = OnOpenUiFormSuccess;
        onOpenUiFormFailure = OnOpenUiFormFailure;
        eventHub.Subscribe(OpenUIFormSuccessEventArgs.EventId, onOpenUiFormSuccess);
        eventHub.Subscribe(OpenUIFormFailureEventArgs.EventId, onOpenUiFormFailure);
    }

    public override int ID => SystemID.UISystem;

    public override void OnRemove()
    {
        available = false;
        eventHub.TryUnsubscribe(OpenUIFormSuccessEventArgs.EventId, onOpenUiFormSuccess);
        eventHub.TryUnsubscribe(OpenUIFormFailureEventArgs.EventId, onOpenUiFormFailure);
    }

    /// <summary>
    /// Asks the framework to open the form of <paramref name="formType"/> in its UI group. The form opens in the
    /// framework update of a later frame; then <paramref name="onOpenComplete"/> runs with its logic and
    /// <see cref="GameEventID.OnFormOpened"/> is fired. Dropped (the callback never runs) when the type is open or
    /// opening. A type without a <see cref="UIConfig"/> entry stays opening for good.
    /// </summary>
    public void OpenForm(int formType, Action<UIFormLogic>? onOpenComplete, object? userData)
    {
        if (IsFormOpenedOrOpening(formType))
            return;
        openingFormTypeSet.Add(formType);
        if (!UIConfig.GetUIAssetInfo(formType, out UIConfig.UIAssetInfo info))
        {
            Log.Error($"UISystem: form type {formType} has no UIConfig entry; it stays opening and never opens.");
            return;
        }
        UIManager uiManager = FrameworkEntry.UI ?? throw new GameLogicException(
            $"Form '{info.assetName}' cannot be opened: there is no FrameworkEntry in the launch scene.");
        OpenUIData openUIData = ReferencePool.Acquire<OpenUIData>();
        openUIData.formType = formType;
        openUIData.openUserData = userData;
        openUIData.onComplete = onOpenComplete;
        uiManager.OpenUIForm(info.AssetPath, info.UIGroupName, OpenPriority, false, openUIData);
    }

    /// <summary>
    /// Queues an open: it is opened now when the queue was empty, else after the forms queued ahead of it have been
    /// closed through <see cref="CloseForm"/>. The head stays queued while its form is open.
    /// </summary>
    public void OpenFormInQueue(int formType, Action<UIFormLogic>? onOpenComplete, object? userData)
    {
        waitingOpenFormInfoQueue.Enqueue(new WaitingOpenFormInfo
        {
            formType = formType,
            onOpenCallback = onOpenComplete,
            userData = userData,
        });
        if (waitingOpenFormInfoQueue.Count == 1)
            OpenForm(formType, onOpenComplete, userData);
    }

    /// <summary>
    /// Closes the open form of <paramref name="formType"/> inside this call and fires
    /// <see cref="GameEventID.OnFormClosed"/>; ignored while the type is opening. Then, when the queue's head has
    /// this type, moves the queue on and opens the next head (one of the same type a frame later).
    /// </summary>
    public void CloseForm(int formType)
    {
        if (openingFormTypeSet.Contains(formType))
            return;
        if (openedUiFormDic.TryGetValue(formType, out UIForm? uiForm))
        {
            FrameworkEntry.UI?.CloseUIForm(uiForm);
            openedUiFormDic.Remove(formType);
            SortOpenedFormZPosition();
            Fire(OnFormClosedEventArgs.Create(formType));
        }
        if (waitingOpenFormInfoQueue.Count == 0 || waitingOpenFormInfoQueue.Peek().formType != formType)
            return;
        waitingOpenFormInfoQueue.Dequeue();
        if (waitingOpenFormInfoQueue.Count == 0)
            return;
        WaitingOpenFormInfo next = waitingOpenFormInfoQueue.Peek();
        if (next.formType == formType)
            OpenSameFormAgainAsync(next.formType, next.onOpenCallback, next.userData).Forget();
        else
            OpenForm(next.formType, next.onOpenCallback, next.userData);
    }

    public bool IsFormOpened(int formType) => openedUiFormDic.ContainsKey(formType);

    /// <summary>Open, or its open is under way.</summary>
    public bool IsFormOpenedOrOpening(int formType) =>
        openedUiFormDic.ContainsKey(formType) || openingFormTypeSet.Contains(formType);

    /// <summary>The logic of the open form of <paramref name="formType"/>; none while it is still opening.</summary>
    public UIFormLogic? GetForm(int formType) =>
        openedUiFormDic.TryGetValue(formType, out UIForm? uiForm) ? uiForm.Logic as UIFormLogic : null;

    /// <inheritdoc cref="GetForm(int)"/>
    public T? GetForm<T>(int formType)
        where T : UIFormLogic => GetForm(formType) as T;

    /// <summary>
    /// Gives the open forms' canvases plane distances in their sorting order: with the UI camera's far clip F and n
    /// forms, the one at index i (lowest order first) lies at (F − 1) − ((F − 1) / n) × i. Nothing without a UI camera.
    /// </summary>
    public void SortOpenedFormZPosition()
    {
        cacheFormList.Clear();
        foreach (UIForm uiForm in openedUiFormDic.Values)
            cacheFormList.Add(uiForm);
        Camera? uiCamera = UIUtility.UICamera;
        int count = cacheFormList.Count;
        if (count == 0 || !uiCamera.Exists())
        {
            cacheFormList.Clear();
            return;
        }
        cacheFormList.Sort(BySortingOrder);
        float far = uiCamera.FarClipPlane - 1f;
        float step = far / count;
        for (int i = 0; i < count; i++)
        {
            if ((cacheFormList[i].Logic as UIFormLogic)?.Canvas is { } canvas && canvas.Exists())
                canvas.PlaneDistance = far - step * i;
        }
        cacheFormList.Clear();
    }

    /// <summary>Fire and forget: waits until the type is neither open nor opening, then one more frame, then opens it.</summary>
    public async Task OpenSameFormAgainAsync(int formType, Action<UIFormLogic>? openedCallback, object? userData)
    {
        while (IsFormOpenedOrOpening(formType))
            await FrameTask.NextFrame();
        await FrameTask.NextFrame();
        OpenForm(formType, openedCallback, userData);
    }

    /// <summary>The framework opened a form: a request of this system moves from opening to open.</summary>
    public void OnOpenUiFormSuccess(object? sender, GameEventArgs e)
    {
        if (e is not OpenUIFormSuccessEventArgs args || args.UserData is not OpenUIData openUIData)
            return;
        int formType = openUIData.formType;
        openingFormTypeSet.Remove(formType);
        openedUiFormDic[formType] = args.UIForm;
        SortOpenedFormZPosition();
        UIFormLogic? logic = args.UIForm.Logic as UIFormLogic;
        if (logic is null)
            Log.Error($"UISystem: form '{args.UIForm.UIFormAssetName}' has no game form logic on its root ({args.UIForm.Logic.GetType().Name}).");
        else if (openUIData.onComplete is { } onComplete)
        {
            try
            {
                onComplete(logic);
            }
            catch (Exception exception)
            {
                Log.Exception(exception, $"UISystem: the open callback of form '{args.UIForm.UIFormAssetName}' failed");
            }
        }
        Fire(OnFormOpenedEventArgs.Create(logic, formType));
        ReferencePool.Release(openUIData);
    }

    /// <summary>The framework could not open a form: the type is closed again and the request's failure callback runs.</summary>
    public void OnOpenUiFormFailure(object? sender, GameEventArgs e)
    {
        if (e is not OpenUIFormFailureEventArgs args || args.UserData is not OpenUIData openUIData)
            return;
        openingFormTypeSet.Remove(openUIData.formType);
        try
        {
            openUIData.onFailure?.Invoke();
        }
        catch (Exception exception)
        {
            Log.Exception(exception, $"UISystem: the open failure callback of form '{args.UIFormAssetName}' failed");
        }
        ReferencePool.Release(openUIData);
    }

    private static int CompareSortingOrder(UIForm a, UIForm b) =>
        SortingOrderOf(a).CompareTo(SortingOrderOf(b));

    private static int SortingOrderOf(UIForm uiForm) => (uiForm.Logic as UIFormLogic)?.SortingOrder ?? 0;

    private void Fire(GameEventArgs args) => eventHub.Fire(this, args);
}
