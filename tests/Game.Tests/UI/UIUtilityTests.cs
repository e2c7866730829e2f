/*
 * Covers the parts of UIUtility beyond plain form handling: the single UI camera, the gray
 * material, the mask waits, screen to canvas mapping and event listeners. Each test builds its own
 * UIHost, whose constructor resets the static state and registers a UI camera. Options choose real
 * asset files over the in-memory source, or leave out the UI system. Loads and waits advance only
 * while the test runs frames.
 */
using CrashCourse.Engine.Rendering;
using CrashCourse.Engine.UI;
using CrashCourse.Framework;

namespace CrashCourse.Game.Tests.UI;

[Collection(HostCollection.Name)]
public sealed class UIUtilityTests
{
    [Fact]
    public void A_second_ui_camera_is_refused_and_the_register_component_registers_its_camera_when_created()
    {
        using var host = new UIHost();
        var second = new GameObject("Second UI Camera").AddComponent<Camera>();

        // The host has already registered its camera, so this call is the second one.
        var error = Assert.Throws<GameLogicException>(() => UIUtility.SetUiCamera(second));
        Assert.Equal("不能重复设置ui camera,全局使用一个", error.Message);
        Assert.Same(host.Camera, UIUtility.UICamera);

        // Forgets the host's camera; otherwise the component's registration would be refused like
        // the one above.
        StaticResets.ResetAll();
        var holder = new GameObject("UI Camera Holder");
        // Kept inactive so that the component has its camera assigned before activation makes it
        // register. The null check below confirms that adding it registers nothing yet.
        holder.SetActive(false);
        var camera = holder.AddComponent<Camera>();
        holder.AddComponent<UICameraRegister>().UICamera = camera;
        Assert.Null(UIUtility.UICamera);
        holder.SetActive(true);
        Assert.Same(camera, UIUtility.UICamera);
        Assert.Same(camera, UIUtility.UICameraData);
    }

    [Fact]
    public void The_gray_material_loads_from_its_file_and_grays_a_graphic_only_once_loaded()
    {
        using var host = new UIHost(realAssets: true);
        var image = new GameObject("Icon").AddComponent<Image>();

        // Graying before the load is a quiet no-op: the image keeps its null material and nothing
        // is applied later by itself.
        UIUtility.GrayUI(image, true);
        Assert.Null(image.Material);

        Task load = UIUtility.LoadGrayMaterialAsync();
        // The low frame limit makes a load that never ends fail the test with an exception.
        host.RunUntil(() => load.IsCompleted, maxFrames: 10);
        Assert.True(load.IsCompletedSuccessfully, load.Exception?.ToString());

        Material gray = UIUtility.GrayMaterial!;
        Assert.Equal(("Shader/UI/UIGray", "Shader/UI/UIGray.vs", "Shader/UI/UIGray.fs", true), (gray.Shader.Name, gray.Shader.VertexPath, gray.Shader.FragmentPath, gray.Transparent));
        UIUtility.GrayUI(image, true);
        Assert.Same(gray, image.Material);
        UIUtility.GrayUI(image, false);
        Assert.Null(image.Material);
    }

    [Theory]
    [InlineData(false, "there is no such file")]
    [InlineData(true, "it loaded as a String, not as a Material")]
    public void A_missing_or_wrong_gray_material_fails_the_load_naming_the_file(bool present, string reason)
    {
        // The in-memory source starts empty, which gives the missing file case; adding a string
        // under the same path gives the wrong type case.
        using var host = new UIHost();
        if (present)
            host.Source.Add(UIUtility.GrayMaterialPath, () => "not a material");

        Task load = UIUtility.LoadGrayMaterialAsync();
        host.RunUntil(() => load.IsCompleted, maxFrames: 10);

        // A task wraps its failure in an AggregateException, so the real error is the inner one.
        var error = Assert.IsType<GameLogicException>(load.Exception!.InnerException);
        Assert.Equal($"Could not load 'Assets/Game/Shader/UI/UIGray.mat': {reason}", error.Message);
        Assert.Null(UIUtility.GrayMaterial);
    }

    [Fact]
    public void Without_a_ui_system_form_operations_do_nothing_and_the_mask_awaits_still_wait()
    {
        using var host = new UIHost(withUISystem: false);
        host.AddForm<JournalForm>(FormType.MainForm);

        UIUtility.OpenForm(FormType.MainForm);
        UIUtility.OpenFormInQueue(FormType.MainForm);
        UIUtility.CloseForm(FormType.MainForm);
        UIUtility.ShowBlackMask(0f);
        Task<UIFormLogic> open = UIUtility.OpenFormAsync(FormType.MainForm);
        // 0.2 s is 12 frames at 60 a second. After 6 frames the wait is still pending, and after
        // 15 it has ended, even though there is no mask to fade.
        Task wait = UIUtility.HideBlackMaskAsync(0.2f);
        host.RunFrames(6);
        Assert.False(wait.IsCompleted);
        host.RunFrames(9);

        Assert.True(wait.IsCompletedSuccessfully);
        // With no system to answer it, this task stays pending, so a caller awaiting it would not
        // continue.
        Assert.False(open.IsCompleted);
        Assert.False(UIUtility.IsFormOpenedOrOpening(FormType.MainForm));
        Assert.Null(UIUtility.GetForm(FormType.MainForm));
        Assert.Equal(0, FrameworkEntry.UI!.UIFormCount);
    }

    /// <summary>
    /// The rows fit a 540 by 960 screen mapped to 1080 by 1920 units with the origin at the centre:
    /// (405, 240) gives ((405 - 270) * 2, (240 - 480) * 2) = (270, -480).
    /// </summary>
    [Theory]
    [InlineData(270f, 480f, 0f, 0f)]
    [InlineData(0f, 0f, -540f, -960f)]
    [InlineData(540f, 960f, 540f, 960f)]
    [InlineData(405f, 240f, 270f, -480f)]
    public void A_screen_point_maps_to_the_full_screen_helper_rectangle_in_reference_units(float x, float y, float expectedX, float expectedY)
    {
        using var host = new UIHost();

        Vector2 local = UIUtility.ScreenPositionToCanvasAnchoredPosition(new Vector2(x, y));

        Assert.Equal(expectedX, local.X, 3);
        Assert.Equal(expectedY, local.Y, 3);
        Assert.Same(host.Camera, UIUtility.CanvasPosHelperRectTransform!.GameObject.GetComponent<Canvas>()!.WorldCamera);
    }

    [Fact]
    public void Event_listeners_share_one_trigger_on_the_object_and_can_all_be_removed()
    {
        using var host = new UIHost();
        var target = new GameObject("Button");
        int downs = 0;

        UIUtility.AddEventListener(target, EventTriggerType.PointerDown, _ => downs++);
        UIUtility.AddEventListener(target, EventTriggerType.PointerDown, _ => downs += 10);
        UIUtility.AddEventListener(target, EventTriggerType.PointerUp, _ => downs += 100);
        var trigger = target.GetComponent<EventTrigger>()!;
        trigger.OnPointerDown(new PointerEventData());

        // Both press listeners ran, 1 + 10, and the release listener's 100 did not.
        Assert.Equal(11, downs);
        // Each added listener gets an entry of its own, even for a repeated event type.
        Assert.Equal(3, trigger.Triggers.Count);
        UIUtility.RemoveAllEventListener(target);
        Assert.Empty(trigger.Triggers);
    }
}
