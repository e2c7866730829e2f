/*
 * Loads a form written as JSON into a temporary asset root, instantiates it in the active scene,
 * runs one canvas update and checks that the named fields reached the components and produced the
 * expected layout.
 */
using System.Numerics;
using CrashCourse.Engine.Assets;
using CrashCourse.Engine.Core;
using CrashCourse.Engine.Tests.Assets;
using CrashCourse.Engine.UI;
using Xunit;

namespace CrashCourse.Engine.Tests.UI;

[Collection(HostCollection.Name)]
public sealed class UiObjectFileTests
{
    public UiObjectFileTests()
    {
        StaticResets.ResetAll();
        Log.WriteToStandardError = false;
        Screen.Set(540, 960);
    }

    [Fact]
    public void A_form_file_sets_the_layout_and_graphic_fields_by_name()
    {
        using var root = new TempAssetRoot();
        root.Write("UI/Form/Test.prefab.json", """
            {"objects": [
              {"id": "form", "components": [
                {"type": "Canvas", "fields": {"sortingOrder": 3100, "planeDistance": 999}},
                {"type": "CanvasScaler", "fields": {"referenceResolution": [1080, 1920], "matchWidthOrHeight": 1}},
                {"type": "CanvasGroup", "fields": {"blocksRaycasts": false}}]},
              {"id": "bar", "parent": "form", "components": [
                {"type": "RectTransform", "fields": {"anchorMin": [0, 1], "anchorMax": [1, 1], "pivot": [0.5, 1], "anchoredPosition": [0, -40], "sizeDelta": [-100, 80]}},
                {"type": "Image", "fields": {"color": "#FF8800FF", "type": "Filled", "fillMethod": "Horizontal", "fillAmount": 0.5, "raycastTarget": false}}]}
            ]}
            """);

        GameObject form = AssetDatabase.Load<ObjectTemplate>("UI/Form/Test.prefab.json").Instantiate(SceneManager.ActiveScene, null);
        Canvas.UpdateCanvases();

        Canvas canvas = form.GetComponent<Canvas>()!;
        Assert.Equal(3100, canvas.SortingOrder);
        // The screen is 540x960 and the reference 1080x1920. With matchWidthOrHeight at 1 the
        // height decides: 960 / 1920 = 0.5.
        Assert.Equal(0.5f, canvas.ScaleFactor, 4);
        Assert.False(form.GetComponent<CanvasGroup>()!.BlocksRaycasts);
        Image bar = form.Transform.GetChild(0).GameObject.GetComponent<Image>()!;
        // The anchors stretch across the 1080-unit canvas width, so the width is 1080 - 100 = 980.
        // The rect is relative to the pivot at the middle of the top edge, hence x = -490 and y
        // running from -80 to 0.
        Assert.Equal(new Rect(-490, -80, 980, 80), bar.RectTransform.Rect);
        // The canvas is 1920 units high, so its top edge lies 960 above the centre, and the
        // anchored offset lowers the bar by 40.
        Assert.Equal(new Vector3(0, 960 - 40, 0), bar.Transform.LocalPosition);
        Assert.Equal((ImageType.Filled, FillMethod.Horizontal, 0.5f, false), (bar.Type, bar.FillMethod, bar.FillAmount, bar.RaycastTarget));
        Assert.Equal(Color.FromHex("#FF8800FF"), bar.Color);
    }
}
