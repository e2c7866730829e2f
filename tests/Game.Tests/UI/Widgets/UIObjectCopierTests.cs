/*
 * Checks what instantiating a template does to its settings and references. One template gathers
 * the cases: plain values, references to its own object, to a child and to something outside its
 * tree. The copy is then compared with both the template and the outside object, since references
 * within the tree must move to the copy while others stay.
 */
using CrashCourse.Engine.UI;

namespace CrashCourse.Game.Tests.UI.Widgets;

/// <summary>Copies of templates, as the list and the burst make them.</summary>
[Collection(HostCollection.Name)]
public sealed class UIObjectCopierTests : IDisposable
{
    private readonly WidgetHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_copy_keeps_the_settings_and_points_its_inner_references_at_its_own_parts()
    {
        Canvas canvas = WidgetHost.Canvas();
        RectTransform outside = WidgetHost.Rect(canvas, "Outside", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(10f, 10f));
        // Inactive, as a hidden template would be; the copy has to take over that state as well.
        RectTransform template = WidgetHost.Rect(canvas, "Coin", new(0f, 1f), new(0f, 1f), new(12f, -34f), new(64f, 48f), active: false);
        var image = template.GameObject.AddComponent<Image>();
        image.Color = Color.Red;
        image.RaycastTarget = false;
        RectTransform labelRect = WidgetHost.Rect(template, "Label", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(64f, 20f));
        var label = labelRect.GameObject.AddComponent<Text>();
        label.Content = "+5";
        var button = template.GameObject.AddComponent<Button>();
        // Points at the child's label rather than the button's own image, so the copy has to find
        // the matching part one level down.
        button.TargetGraphic = label;
        var refresher = template.GameObject.AddComponent<RewardAdButtonStatusRefresher>();
        refresher.TargetButton = button;
        var list = template.GameObject.AddComponent<ScrollListEnhancement>();
        // Lies outside the template, so the copy has no counterpart for it and must share the same
        // object.
        list.ScrollViewRoot = outside;

        GameObject copy = EngineObject.Instantiate(template.GameObject, canvas.Transform);

        Assert.False(copy.ActiveSelf);
        var copyRect = copy.GetComponent<RectTransform>()!;
        Assert.Equal((new Vector2(0f, 1f), new Vector2(12f, -34f), new Vector2(64f, 48f)), (copyRect.AnchorMin, copyRect.AnchoredPosition, copyRect.SizeDelta));
        Assert.Equal((Color.Red, false), (copy.GetComponent<Image>()!.Color, copy.GetComponent<Image>()!.RaycastTarget));
        // The copy is inactive, so a search limited to active objects could miss the label.
        Text copyLabel = copy.GetComponentInChildren<Text>(includeInactive: true)!;
        // Rules out a shared label; the Same check further down would mean little if both trees
        // held one object.
        Assert.NotSame(label, copyLabel);
        Assert.Equal("+5", copyLabel.Content);
        Assert.Same(copyLabel, copy.GetComponent<Button>()!.TargetGraphic);
        Assert.Same(copy.GetComponent<Button>(), copy.GetComponent<RewardAdButtonStatusRefresher>()!.TargetButton);
        Assert.Same(outside, copy.GetComponent<ScrollListEnhancement>()!.ScrollViewRoot);
        // Copying must not redirect the template's own reference.
        Assert.Same(label, button.TargetGraphic);
    }
}
