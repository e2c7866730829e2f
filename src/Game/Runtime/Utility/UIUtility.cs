using CrashCourse.Engine.Rendering;
using CrashCourse.Engine.Tasks;
using CrashCourse.Engine.UI;
using CrashCourse.Framework;

namespace CrashCourse.Game;

/// <summary>
/// The form system's facade: form operations go to the registered <see cref="UISystem"/> and do nothing without one
/// (a query answers false, a lookup none); the one UI camera, the shared gray material, the fade mask, pointer
/// listeners and screen/world to canvas conversions. Main thread only.
/// </summary>
public static class UIUtility
{
    /// <summary>The gray material, loaded once by the start-up chain.</summary>
    public const string GrayMaterialPath = "Shader/UI/UIGray.mat";

    /// <summary>The reference screen of every form's canvas scaler, in pixels.</summary>
    public static readonly Vector2 ReferenceResolution = new(1080f, 1920f);

    /// <summary>
    /// How every form's canvas scaler fits the screen: the whole reference area stays visible, so a wide window
    /// matches its height (the UI fills the camera's 9:16 column) and a tall one its width. Canvases sharing the UI
    /// camera must agree.
    /// </summary>
    public const ScreenMatchMode FormScreenMatchMode = ScreenMatchMode.Expand;

    private static Camera? uiCamera;
    private static Camera? uiCameraData;
    private static Material? grayMaterial;
    private static RectTransform? canvasPosHelperRectTransform;

    static UIUtility()
    {
        StaticResets.Register(nameof(UIUtility), () =>
        {
            uiCamera = null;
            uiCameraData = null;
            grayMaterial = null;
            canvasPosHelperRectTransform = null;
            GarageOverlayCamera = null;
        });
    }

    /// <summary>The registered UI camera; none before <see cref="SetUiCamera"/>.</summary>
    public static Camera? UICamera => uiCamera;

    /// <summary>
    /// The UI camera's render settings (render type base or overlay, its stack). The engine keeps them on the
    /// camera itself, so this is the same object as <see cref="UICamera"/>.
    /// </summary>
    public static Camera? UICameraData => uiCameraData;

    /// <summary>The shared gray material; none until <see cref="LoadGrayMaterialAsync"/> completed.</summary>
    public static Material? GrayMaterial => grayMaterial;

    /// <summary>
    /// The camera the garage board projects its world points with (<see cref="WorldPositionToCanvasPosition"/>);
    /// set by the board, none without one.
    /// </summary>
    internal static Camera? GarageOverlayCamera { get; set; }

    /// <summary>
    /// A full-screen rectangle for screen-to-canvas conversions: the root of a canvas without graphics, in the launch
    /// scene, seen by the UI camera with the forms' scaler settings. Made on first use; none when there is no UI manager.
    /// </summary>
    public static RectTransform? CanvasPosHelperRectTransform
    {
        get
        {
            if (FrameworkEntry.UI is null)
                return null;
            if (!canvasPosHelperRectTransform.Exists())
                canvasPosHelperRectTransform = CreateCanvasPosHelper();
            Canvas canvas = canvasPosHelperRectTransform!.GameObject.GetComponent<Canvas>()!;
            if (canvas.WorldCamera != uiCamera)
                canvas.WorldCamera = uiCamera;
            return canvasPosHelperRectTransform;
        }
    }

    private static UISystem? System => SystemEntry.GetSystem(SystemID.UISystem) as UISystem;

    /// <summary>Registers the one UI camera; a second registration (while the first camera exists) throws.</summary>
    public static void SetUiCamera(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        if (uiCamera.Exists())
            throw new GameLogicException("不能重复设置ui camera,全局使用一个");
        uiCamera = camera;
        uiCameraData = camera;
        // Stacked on the main camera as an overlay, it keeps its own view: the canvases sit in front of it.
        camera.FollowBaseCamera = false;
    }

    /// <inheritdoc cref="UISystem.OpenForm"/>
    public static void OpenForm(int formType, Action<UIFormLogic>? onComplete, object? userData) =>
        System?.OpenForm(formType, onComplete, userData);

    /// <summary>Opens the form without a callback; see <see cref="UISystem.OpenForm"/>.</summary>
    public static void OpenForm(int formType, object? userData = null) => System?.OpenForm(formType, null, userData);

    /// <inheritdoc cref="UISystem.OpenFormInQueue"/>
    public static void OpenFormInQueue(int formType, Action<UIFormLogic>? onComplete, object? userData) =>
        System?.OpenFormInQueue(formType, onComplete, userData);

    /// <summary>Queues the open without a callback; see <see cref="UISystem.OpenFormInQueue"/>.</summary>
    public static void OpenFormInQueue(int formType, object? userData = null) => System?.OpenFormInQueue(formType, null, userData);

    /// <summary>
    /// Opens the form and completes, on a later frame, with its logic. An open that is dropped (the type is open or
    /// opening, or there is no UI system) or fails never completes: ask <see cref="IsFormOpenedOrOpening"/> first.
    /// </summary>
    public static async Task<UIFormLogic> OpenFormAsync(int formType, object? userData = null)
    {
        UIFormLogic? opened = null;
        OpenForm(formType, logic => opened = logic, userData);
        while (!opened.Exists())
            await FrameTask.NextFrame();
        return opened!;
    }

    /// <summary>As <see cref="OpenFormAsync(int, object?)"/>, with the logic as a <typeparamref name="T"/>; none when it is not one.</summary>
    public static async Task<T?> OpenFormAsync<T>(int formType, object? userData = null)
        where T : UIFormLogic => await OpenFormAsync(formType, userData) as T;

    /// <summary>The logic of the open form of that type; none while it is still opening or when it is closed.</summary>
    public static UIFormLogic? GetForm(int formType) => System?.GetForm(formType);

    /// <inheritdoc cref="GetForm(int)"/>
    public static T? GetForm<T>(int formType)
        where T : UIFormLogic => System?.GetForm<T>(formType);

    /// <inheritdoc cref="UISystem.CloseForm"/>
    public static void CloseForm(int formType) => System?.CloseForm(formType);

    public static bool IsFormOpened(int formType) => System?.IsFormOpened(formType) ?? false;

    /// <summary>Open, or its open is under way.</summary>
    public static bool IsFormOpenedOrOpening(int formType) => System?.IsFormOpenedOrOpening(formType) ?? false;

    /// <summary>Adds an entry for <paramref name="eventType"/> calling <paramref name="callback"/> to the object's event trigger (added when it has none).</summary>
    public static void AddEventListener(GameObject targetUiObject, EventTriggerType eventType, Action<BaseEventData> callback)
    {
        ArgumentNullException.ThrowIfNull(targetUiObject);
        EventTrigger trigger = targetUiObject.GetComponent<EventTrigger>() ?? targetUiObject.AddComponent<EventTrigger>();
        trigger.AddListener(eventType, callback);
    }

    /// <summary>As <see cref="AddEventListener"/> on the object's <see cref="PropagateEventTrigger"/>.</summary>
    public static void AddPropagateEventListener(GameObject targetUiObject, EventTriggerType eventType, Action<BaseEventData> callback)
    {
        ArgumentNullException.ThrowIfNull(targetUiObject);
        PropagateEventTrigger trigger = targetUiObject.GetComponent<PropagateEventTrigger>() ?? targetUiObject.AddComponent<PropagateEventTrigger>();
        trigger.AddListener(eventType, callback);
    }

    /// <summary>Empties the entries of the object's event trigger, when it has one.</summary>
    public static void RemoveAllEventListener(GameObject targetUiObject)
    {
        ArgumentNullException.ThrowIfNull(targetUiObject);
        targetUiObject.GetComponent<EventTrigger>()?.Triggers.Clear();
    }

    /// <summary>
    /// Loads "Shader/UI/UIGray.mat" through the asset loader (on later frames) and keeps it as
    /// <see cref="GrayMaterial"/>. Faults with a <see cref="GameLogicException"/> naming the file when it (or its
    /// shader) is missing or broken.
    /// </summary>
    public static async Task LoadGrayMaterialAsync()
    {
        grayMaterial = await ResourceUtility.LoadAssetAsync<Material>(GrayMaterialPath);
    }

    /// <summary>Gives the graphic the gray material, or (not gray, or before it has loaded) its default material.</summary>
    public static void GrayUI(Graphic uiGraphic, bool isGray)
    {
        ArgumentNullException.ThrowIfNull(uiGraphic);
        uiGraphic.Material = isGray ? grayMaterial : null;
    }

    /// <summary>Darkens the screen through the fade mask over <paramref name="duration"/> real seconds (0: at once); nothing when the mask form is not open.</summary>
    public static void ShowBlackMask(float duration) => GetForm<BlackForm>(FormType.BlackForm)?.ShowBlackMask(duration);

    /// <summary>As <see cref="ShowBlackMask"/>, then waits <paramref name="duration"/> seconds of real time (also when the mask form is not open).</summary>
    public static Task ShowBlackMaskAsync(float duration)
    {
        ShowBlackMask(duration);
        return WaitRealtime(duration);
    }

    /// <summary>Clears the fade mask over <paramref name="duration"/> real seconds (0: at once); nothing when the mask form is not open.</summary>
    public static void HideBlackMask(float duration) => GetForm<BlackForm>(FormType.BlackForm)?.HideBlackMask(duration);

    /// <summary>As <see cref="HideBlackMask"/>, then waits <paramref name="duration"/> seconds of real time (also when the mask form is not open).</summary>
    public static Task HideBlackMaskAsync(float duration)
    {
        HideBlackMask(duration);
        return WaitRealtime(duration);
    }

    /// <summary>The point of the helper rectangle's local space under <paramref name="screenPosition"/> (pixels, bottom-left), seen by the UI camera.</summary>
    public static Vector2 ScreenPositionToCanvasAnchoredPosition(Vector2 screenPosition)
    {
        RectTransform? helper = CanvasPosHelperRectTransform;
        if (helper is null)
            return Vector2.Zero;
        RectTransformUtility.ScreenPointToLocalPointInRectangle(helper, screenPosition, uiCamera, out Vector2 localPoint);
        return localPoint;
    }

    /// <summary>A world point on the UI's plane (depth 0) seen by the UI camera, then as <see cref="ScreenPositionToCanvasAnchoredPosition"/>.</summary>
    public static Vector2 WorldPositionToCanvasAnchoredPosition(Vector2 worldPosition)
    {
        Vector2 screen = RectTransformUtility.WorldToScreenPoint(uiCamera, new Vector3(worldPosition, 0f));
        return ScreenPositionToCanvasAnchoredPosition(screen);
    }

    /// <summary>
    /// A world point projected to the screen by the garage board's overlay camera, then the local point of
    /// <paramref name="rectTransform"/> under it seen by the UI camera. Throws without a garage board.
    /// </summary>
    public static Vector2 WorldPositionToCanvasPosition(Vector3 worldPosition, RectTransform rectTransform)
    {
        Camera camera = GarageOverlayCamera.Exists() ? GarageOverlayCamera! : throw new GameLogicException(
            "WorldPositionToCanvasPosition: there is no garage overlay camera (no garage board is loaded).");
        return ScreenToLocal(RectTransformUtility.WorldToScreenPoint(camera, worldPosition), rectTransform);
    }

    /// <summary>A world point projected by the UI camera, then the local point of <paramref name="rectTransform"/> under it.</summary>
    public static Vector2 UIWorldPositionToCanvasPosition(Vector3 worldPosition, RectTransform rectTransform) =>
        ScreenToLocal(RectTransformUtility.WorldToScreenPoint(uiCamera, worldPosition), rectTransform);

    private static Vector2 ScreenToLocal(Vector2 screenPoint, RectTransform rectTransform)
    {
        ArgumentNullException.ThrowIfNull(rectTransform);
        RectTransformUtility.ScreenPointToLocalPointInRectangle(rectTransform, screenPoint, uiCamera, out Vector2 localPoint);
        return localPoint;
    }

    private static Task WaitRealtime(float duration) => duration > 0f ? FrameTask.DelayRealtime(duration) : Task.CompletedTask;

    private static RectTransform CreateCanvasPosHelper()
    {
        var helper = new GameObject("Canvas Pos Helper", SceneManager.LaunchScene);
        Canvas canvas = helper.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = uiCamera;
        CanvasScaler scaler = helper.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = ReferenceResolution;
        scaler.ScreenMatchMode = FormScreenMatchMode;
        return helper.GetComponent<RectTransform>()!;
    }
}
