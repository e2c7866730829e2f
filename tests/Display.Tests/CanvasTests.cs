/*
 * Renders UI in a hidden window, saves a frame as a PNG and judges it by the colours of pixels
 * read back. One test draws a small canvas made by BuildCanvas; the other two load the form
 * gallery scene and wait for its forms or its widgets page. In each, a path is put in
 * ScreenshotStage.Pending just before the RunFrame that is to be saved. What only live objects can
 * tell, such as screen rectangles, is collected before the WindowHost is disposed, and the pixel
 * checks then work from the file. Canvas positions and rectangles count y upwards but image rows
 * count downwards, so every lookup flips y.
 */
using System.Numerics;
using CrashCourse.Engine.Assets;
using CrashCourse.Engine.Core;
using CrashCourse.Engine.Hosting;
using CrashCourse.Engine.Hosting.Raylib;
using CrashCourse.Engine.Rendering;
using CrashCourse.Engine.UI;
using CrashCourse.Framework;
using CrashCourse.Game;
using Xunit;
using Color = CrashCourse.Engine.Core.Color;
using ScreenColor = Raylib_cs.Color;

namespace CrashCourse.Display.Tests;

/// <summary>A form-like canvas seen through an orthographic UI camera in a hidden window, checked region by region.</summary>
[Collection(HostCollection.Name)]
public sealed class CanvasTests
{
    /// <summary>
    /// Used only when the asset database has it; BuildCanvas falls back to a plain darkening
    /// material otherwise.
    /// </summary>
    private const string GrayMaterialPath = "Shader/UI/UIGray.mat";

    /// <summary>
    /// These five colours lie much further apart than the tolerance in Near, so a sample can match
    /// one of them at most.
    /// </summary>
    private static readonly Color Background = Color.FromHex("#DDEEFF");
    private static readonly Color Orange = Color.FromHex("#FF8A1F");
    private static readonly Color Green = Color.FromHex("#3CC85A");
    private static readonly Color Ink = Color.FromHex("#1E2A50");
    private static readonly Color Red = Color.FromHex("#E53935");

    private readonly VirtualDisplay display;

    /// <summary>
    /// xUnit creates a new instance for each test case, so static state left by an earlier case is
    /// cleared before every one.
    /// </summary>
    public CanvasTests(VirtualDisplay display)
    {
        this.display = display;
        StaticResets.ResetAll();
    }

    /// <summary>
    /// Samples points chosen from the layout in BuildCanvas, so a change of position or size there
    /// needs a matching change here. Both sizes run the same checks, which shows that the canvas
    /// scales with the window.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void A_sliced_panel_a_half_filled_bar_text_a_masked_child_and_a_gray_image_render_where_they_belong(int width, int height)
    {
        display.Require();
        string path = Path.Combine(RepositoryPaths.Screens, $"canvas-{width}x{height}.png");
        // Removes the picture of an earlier run, so a frame that fails to save cannot pass on old
        // pixels. A missing file is no error for File.Delete.
        File.Delete(path);
        bool realGray;
        using (var host = new WindowHost(Options(width, height), hiddenWindow: true))
        {
            var shots = new ScreenshotStage(host);
            host.Renderer = shots;
            // Tells the last check which material was used, as the two change the colour in
            // different ways.
            realGray = BuildCanvas();
            host.RunFrame();
            host.RunFrame();
            // Set after two frames have run, so the picture shows the third.
            shots.Pending = path;
            host.RunFrame();
        }

        ScreenImage image = ScreenImage.Load(path);
        Assert.Equal((width, height), (image.Width, image.Height));
        // Pixels per canvas unit, with the canvas taken as 1080 units wide: 0.5 at 540 and 1 at
        // 1080. Both sizes are 9:16, so the same factor holds for the height.
        float scale = width / 1080f;
        // Turns canvas units from the centre, y up, into an image pixel, y down. At 540 × 960 the
        // point (0, 600) becomes column 270 and row 480 - 300 = 180.
        ScreenColor At(float x, float y) => image.At((int)(width * 0.5f + x * scale), (int)(height * 0.5f - y * scale));

        // The sliced panel: filled edge to edge, its corners rounded off.
        AssertNear(Orange, At(0, 600), "panel centre");
        // The panel spans x from -450 to 450, so this is 5 units inside its edge at mid height,
        // where rounding plays no part.
        AssertNear(Orange, At(-445, 600), "panel left edge");
        // One unit in from the corner at (-450, 800): inside the rectangle but beyond the curve of
        // radius 24, so the background must show.
        AssertNear(Background, At(-449, 799), "panel corner");
        // The bar is filled over its left half only.
        AssertNear(Green, At(-300, 250), "bar start");
        // The bar spans x from -400 to 400 and a fill of 0.5 ends at 0, which leaves this point
        // undrawn.
        AssertNear(Background, At(300, 250), "bar end");
        // The text leaves plenty of ink in its box and none outside.
        int ink = CountNear(image, Ink, At, -500, 0, 1000, 100, scale);
        // Text covers an area, so the limit grows with the square of the scale: 375 pixels at 540
        // wide, 1500 at 1080.
        Assert.True(ink > 1500 * scale * scale, $"only {ink} text pixels");
        // The mask keeps its child inside 300 × 300.
        AssertNear(Red, At(-250, -300), "inside the mask");
        // The child reaches down to y = -650 but the mask ends at -450, so only clipping can keep
        // red away from here.
        AssertNear(Background, At(-250, -520), "child outside the mask");
        // The gray material drains the colour.
        ScreenColor gray = At(250, -300);
        // The game's material must bring the three channels close together. The fixture only
        // halves the colour: red's 229 becomes about 114, which lies inside the accepted 60 to
        // 160.
        if (realGray)
            Assert.True(Math.Abs(gray.R - gray.G) < 24 && Math.Abs(gray.G - gray.B) < 24, $"the gray image is not gray: {gray}");
        else
            Assert.True(gray.R < 160 && gray.R > 60, $"the fixture material did not darken the image: {gray}");
    }

    /// <summary>
    /// Waits for each form the gallery lists, saves one picture of it and records where its main
    /// elements are; the pixels are examined after the window is closed. A form type added to the
    /// gallery also needs a case in MainElements.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void The_form_gallery_shows_each_form_with_its_main_elements_on_screen(int width, int height)
    {
        display.Require();
        var shotsTaken = new List<(int Type, string Path, List<Rect> Elements)>();
        using (var host = new WindowHost(Options(width, height), hiddenWindow: true))
        {
            var shots = new ScreenshotStage(host);
            host.Renderer = shots;
            FormGallery gallery = LoadGallery();
            // Must outlast the 60 settled frames plus the one that is saved, or the gallery moves
            // on before the picture is taken.
            gallery.SecondsPerForm = 4f;
            Assert.Contains(FormType.LoadingForm, gallery.FormTypes);
            Assert.Contains(FormType.BlackForm, gallery.FormTypes);

            foreach (int type in gallery.FormTypes)
            {
                int settled = 0;
                // Gives up after 1200 frames, so a form that never opens fails the assertion below
                // instead of hanging the test.
                for (int frame = 0; frame < 1200 && settled < 60; frame++)
                {
                    host.RunFrame();
                    // Counts consecutive frames only: if the form closes or another becomes
                    // current after 59 frames, the count starts again at 0.
                    settled = gallery.CurrentFormType == type && UIUtility.IsFormOpened(type) ? settled + 1 : 0;
                }
                // A second open lets slide-ins (the main form's takes 0.6 s) finish.
                Assert.True(settled >= 60, $"form {type} never stayed open");
                UIConfig.GetUIAssetInfo(type, out UIConfig.UIAssetInfo info);
                string path = Path.Combine(RepositoryPaths.Screens, $"gallery-{info.assetName}-{width}x{height}.png");
                File.Delete(path);
                shots.Pending = path;
                host.RunFrame();
                // Measured straight after the saved frame while the form is still open, so the
                // rectangles belong to what the picture shows.
                shotsTaken.Add((type, path, MainElements(UIUtility.GetForm(type)!)));
            }
        }

        foreach ((int type, string path, List<Rect> elements) in shotsTaken)
        {
            ScreenImage image = ScreenImage.Load(path);
            Assert.Equal((width, height), (image.Width, image.Height));
            foreach (Rect r in elements)
            {
                // The rectangle's y starts at the bottom and image rows at the top. With height
                // 960, Y 100 and Height 40 the centre is at y = 120, which is row 839.
                ScreenColor centre = image.At((int)(r.X + r.Width * 0.5f), height - 1 - (int)(r.Y + r.Height * 0.5f));
                // The mask covers the sky instead of replacing it, so it gets its own range: half
                // of #8FD3FF (143, 211, 255) is about (72, 106, 128). Any other form passes when
                // the centre of each element differs from the plain sky.
                if (type == FormType.BlackForm)
                    Assert.True(centre.B is > 60 and < 200 && centre.R < 110, $"the fade mask at half alpha should dim the background: {centre} in {path}");
                else
                    Assert.False(Near(GalleryBackground, centre), $"nothing drawn at {r} in {path}");
            }
        }
    }

    /// <summary>
    /// Hurries the gallery to its widgets page, waits for a moment when the moving parts leave the
    /// sampled points readable, and saves that frame. Each widget's rectangle and colour rule are
    /// stored with it and applied to the file later.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void The_form_gallery_widgets_page_shows_each_widget_in_its_colours(int width, int height)
    {
        display.Require();
        string path = Path.Combine(RepositoryPaths.Screens, $"gallery-Widgets-{width}x{height}.png");
        File.Delete(path);
        var checks = new List<(string What, Rect Bounds, Vector2[] Points, Func<ScreenColor, bool> Looks)>();
        int coinsInFlight;
        using (var host = new WindowHost(Options(width, height), hiddenWindow: true))
        {
            var shots = new ScreenshotStage(host);
            host.Renderer = shots;
            FormGallery gallery = LoadGallery();
            // Short, so the forms ahead of the widgets page pass quickly; it is raised to 60 once
            // the page shows, so the page stays during the wait for the right moment.
            gallery.SecondsPerForm = 0.2f;
            for (int frame = 0; frame < 600 && !gallery.ShowingWidgets; frame++)
                host.RunFrame();
            Assert.True(gallery.ShowingWidgets, "the widgets page never came round");
            gallery.SecondsPerForm = 60f;
            WidgetsPage page = gallery.Widgets!;
            UIFlowLight shine = page.PlayButton!.GetComponent<UIFlowLight>()!;
            UIFlowLight gemShine = page.Uv2Image!.GetComponent<UIFlowLight>()!;
            // A frame with every coin of a burst in flight and none at the counter yet, the shine on the button and
            // the gem's at rest.
            for (int frame = 0; frame < 900 && !(page.SecondsSinceBurst is > 0.38f and < 0.5f && shine.FlowOffsetX is > -1.3f and < 0f && gemShine.FlowOffsetX >= 1f); frame++)
                host.RunFrame();
            // The moment is recognised after a frame has run and the next frame is saved, so the
            // picture is one step later than the values tested. When 900 frames pass without such
            // a moment, the frame is saved all the same and the checks below decide.
            shots.Pending = path;
            host.RunFrame();
            // Read right after the saved frame, so the number describes the picture.
            coinsInFlight = page.CoinsInFlight;
            Camera? camera = UIUtility.UICamera;
            // Each graphic is sampled at its centre, or at any of the given points (fractions of its rectangle).
            void Check(string what, Graphic? graphic, Func<ScreenColor, bool> looks, params Vector2[] points)
            {
                Assert.True(graphic is not null, $"the page has no {what}");
                // The rectangle is fixed now, while the camera exists; the colour rule is only
                // stored and runs once the image is loaded. Without points, the centre alone is
                // sampled.
                checks.Add((what, UiClipping.ScreenBounds(graphic.RectTransform, camera), points.Length > 0 ? points : [new(0.5f, 0.5f)], looks));
            }
            // Left and right of the label: the shine covers one at most.
            Check("green play button", page.PlayButton, c => c.G > c.R + 40 && c.G > c.B + 40, new(0.12f, 0.55f), new(0.88f, 0.55f));
            // The coin's light star or a landing punch can sit under any one point: one of three must be gold.
            Check("gold coin of the counter", page.CoinIcon, c => c.R > 200 && c.G > 140 && c.B < 150, new(0.5f, 0.5f), new(0.22f, 0.5f), new(0.78f, 0.5f));
            Check("pink sheep", page.Sheep, c => c.R > 200 && c.G > 150 && c.B > 150);
            Check("light blue tap pad", page.TapArea, c => c.B > 220 && c.R > 150 && c.R < c.B);
            Check("pink gem", page.Uv2Image, c => c.R > 170 && c.R > c.G + 20 && c.B > c.G + 15);
            // A coin of the burst can fly across any one point: one of the centre and the four inner corners must be white.
            Check("white list panel", page.ListPanel, c => c.R > 200 && c.G > 200 && c.B > 200,
                new(0.5f, 0.5f), new(0.04f, 0.04f), new(0.96f, 0.04f), new(0.04f, 0.96f), new(0.96f, 0.96f));
        }

        Assert.True(coinsInFlight > 0, "no coin in flight half a second into the page");
        ScreenImage image = ScreenImage.Load(path);
        Assert.Equal((width, height), (image.Width, image.Height));
        foreach ((string what, Rect r, Vector2[] points, Func<ScreenColor, bool> looks) in checks)
        {
            // Points are fractions from the lower left corner of the rectangle, so (0.12, 0.55)
            // lies near the left edge and just above the middle; the row is flipped for the image.
            ScreenColor[] seen = points.Select(p => image.At((int)(r.X + r.Width * p.X), height - 1 - (int)(r.Y + r.Height * p.Y))).ToArray();
            // One matching sample is enough, which lets a moving coin or shine cover the others.
            // The message lists all samples to show what was there instead.
            Assert.True(seen.Any(looks), $"{what}: {string.Join(", ", seen)} in {r} of {path}");
        }
        // The list rows leave their dark names and ranks inside the panel.
        (_, Rect panel, _, _) = checks[^1];
        // The rectangle comes from the last entry of the list, so the call for the list panel must
        // stay the last Check.
        int ink = 0;
        // Steps of 2 in both directions look at one pixel in four, and the limit below is set for
        // that: 100 hits at 540 wide, 400 at 1080.
        for (int y = (int)panel.Y; y < (int)(panel.Y + panel.Height); y += 2)
        {
            for (int x = (int)panel.X; x < (int)(panel.X + panel.Width); x += 2)
                ink += Near(Ink, image.At(x, height - 1 - y)) ? 1 : 0;
        }
        float scale = width / 1080f;
        Assert.True(ink > 400 * scale * scale, $"only {ink} dark text pixels in the list panel of {path}");
    }

    /// <summary>
    /// The sky behind the forms. A sample close to it counts as nothing drawn, so this must match
    /// the colour the gallery scene clears to.
    /// </summary>
    private static readonly Color GalleryBackground = Color.FromHex("#8FD3FF");

    /// <summary>
    /// A new GUID in the folder name gives each host its own data folder, so no save or setting
    /// carries over between cases.
    /// </summary>
    private static HostOptions Options(int width, int height) => new()
    {
        Width = width,
        Height = height,
        DataDir = Path.Combine(Path.GetTempPath(), $"crash-course-{Guid.NewGuid():N}"),
        LogToFile = false,
    };

    /// <summary>The registry and the framework in the launch scene, then the form gallery scene.</summary>
    internal static FormGallery LoadGallery()
    {
        Scene launch = SceneManager.LaunchScene;
        SceneManager.SetActiveScene(launch);
        new GameObject("SystemEntry", launch).AddComponent<SystemEntry>();
        new GameObject("GameFramework", launch).AddComponent<FrameworkEntry>();
        // FindGallery searches the scene immediately, without a frame in between, so the gallery
        // must be in place when this returns.
        DeveloperScene.Load("FormGallery");
        return FindGallery();
    }

    /// <summary>
    /// Looks at root objects only: a gallery placed on a child object is not found and ends in the
    /// exception.
    /// </summary>
    private static FormGallery FindGallery()
    {
        var roots = new List<GameObject>();
        SceneManager.GetSceneByName("FormGallery")!.GetRootGameObjects(roots);
        return roots.Select(r => r.GetComponent<FormGallery>()).FirstOrDefault(g => g is not null)
            ?? throw new InvalidOperationException("The FormGallery scene has no gallery.");
    }

    /// <summary>The screen rectangles (pixels, origin bottom-left) of a form's main elements.</summary>
    private static List<Rect> MainElements(UIFormLogic form)
    {
        Camera? camera = UIUtility.UICamera;
        var rects = new List<Rect>();
        void Add(Graphic? graphic)
        {
            // A missing element is skipped, not reported; the form fails only if none of its
            // elements can be found.
            if (graphic is not null)
                rects.Add(UiClipping.ScreenBounds(graphic.RectTransform, camera));
        }
        // A form without a case here leaves the list empty and fails the assertion at the end.
        // ControlForm returns early because an empty list is correct for it.
        switch (form)
        {
            case LoadingForm loading:
                Add(loading.LoadingImage);
                Add(loading.ProgressText);
                break;
            case BlackForm black:
                Add(black.BlackImage);
                break;
            case ControlForm:
                return rects; // an invisible touch area: nothing to see
            case CoinCountForm coins:
                Add(coins.CoinCountText);
                break;
            case InGameForm inGame:
                Add(inGame.NitrogenAmountImage);
                Add(inGame.JumpDistanceText);
                break;
            case EvaluationForm evaluation:
                Add(evaluation.JumpDistanceText);
                Add(evaluation.MapProgress?.ProgressImage);
                break;
            case MergeForm garage:
                Add(garage.LevelText);
                Add(garage.ButtonPanel?.CoinButton?.TargetGraphic);
                Add(garage.ButtonPanel?.StartButton?.TargetGraphic);
                Add(garage.GuidePanel?.HandImage?.GameObject.GetComponent<Image>());
                break;
            case OfflineEarningForm offline:
                Add(offline.NormalGainButton?.TargetGraphic);
                Add(offline.WatchAdButton?.TargetGraphic);
                break;
            case NewCarUnlockForm banner:
                Add(banner.PanelRoot?.Transform.GetChild(0).GameObject.GetComponent<Image>());
                break;
            case LuckyBoxForm luckyBox:
                Add(luckyBox.DrawOnceButton?.TargetGraphic);
                // A fixed index, so the form needs at least five boxes when it is measured.
                Add(luckyBox.Boxes[4].bgImage);
                break;
            case ChooseCarForm cars:
                foreach (CarPanel row in Shown<CarPanel>(cars))
                {
                    Add(row.CarImage);
                    Add(row.GoButton?.TargetGraphic);
                }
                break;
            case ChooseLevelForm courses:
                foreach (LevelPanel row in Shown<LevelPanel>(courses))
                {
                    // The card of the row (a course picture's centre can be as light as the gallery's sky).
                    Add(row.GameObject.GetComponent<Image>());
                    // A row can have its GO button hidden; its rectangle would then show whatever
                    // lies behind it, so only an active button is added.
                    Add(row.GoButton is { GameObject.ActiveSelf: true } go ? go.TargetGraphic : null);
                }
                break;
            case SettingForm setting:
                Add(setting.SoundButton?.ActiveImage);
                Add(setting.BackButton?.TargetGraphic);
                break;
            case AppEvaluationForm rating:
                Add(rating.StarImages[0]);
                Add(rating.SubmitText);
                break;
            case SheepCoinGetForm banner:
                Add(banner.PanelRoot?.GameObject.GetComponentInChildren<Image>());
                break;
            case DemoRestartForm restart:
                Add(restart.RestartButton?.TargetGraphic);
                break;
            case ScrollListTestForm list:
                Add(list.ListEnhancement?.GameObject.GetComponent<Image>());
                break;
            case MainForm main:
                foreach (StaticUIElement element in main.AllStaticElements)
                {
                    // Other static elements and inactive upgrade panels are passed over, so at
                    // least one upgrade panel must be active.
                    if (element is PropertyUpgradePanel { IsActiveAndEnabled: true } panel)
                        Add(panel.BgImage);
                }
                break;
        }
        Assert.True(rects.Count > 0, $"no main elements of {form.GetType().Name} to check");
        return rects;
    }

    /// <summary>
    /// Gathers the components of type T under the form into a new list. With no rows the list is
    /// empty, nothing is added, and MainElements fails its count.
    /// </summary>
    private static List<T> Shown<T>(UIFormLogic form)
        where T : class
    {
        var rows = new List<T>();
        form.GameObject.GetComponentsInChildren(rows);
        return rows;
    }

    /// <summary>Builds the UI camera and the canvas; true when the game's gray material was there to use.</summary>
    private static bool BuildCanvas()
    {
        var cameraObject = new GameObject("UI Camera");
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.FarClipPlane = 1000f;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = Background;
        // No layer is selected, which keeps scene objects out of the picture.
        camera.CullingMask = 0;

        var root = new GameObject("Form");
        Canvas canvas = root.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = camera;
        // Halfway to the far plane at 1000, so the canvas lies within the camera's range.
        canvas.PlaneDistance = 500f;
        root.AddComponent<CanvasScaler>().MatchWidthOrHeight = 0.5f;

        Sprite rounded = RoundedSprite();
        Image panel = Add<Image>(root, "Panel", new(0, 600), new(900, 400));
        panel.Sprite = rounded;
        // Slicing keeps the 24-pixel corners in shape while the middle stretches to 900 × 400. The
        // sprite is white, so the orange tint comes out unchanged.
        panel.Type = ImageType.Sliced;
        panel.Color = Orange;

        Image bar = Add<Image>(root, "Bar", new(0, 250), new(800, 80));
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0.5f;
        bar.Color = Green;

        Text text = Add<Text>(root, "Title", new(0, 50), new(1000, 140));
        text.Content = "Crash Course 123";
        text.FontSize = 90;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = Ink;

        Image window = Add<Image>(root, "Window", new(-250, -300), new(300, 300));
        // Fully transparent, so any red in the window comes from the child and the window itself
        // never hides the background.
        window.Color = Color.White.WithAlpha(0f);
        window.GameObject.AddComponent<RectMask2D>();
        Add<Image>(window.GameObject, "Content", Vector2.Zero, new(700, 700)).Color = Red;

        Image icon = Add<Image>(root, "Gray icon", new(250, -300), new(300, 300));
        var red = new Texture2D(4, 4, "Red");
        var pixels = new Color[16];
        // The red is in the texture and not in the image's tint, so the material has a coloured
        // picture to work on.
        Array.Fill(pixels, Red);
        red.SetPixels(pixels);
        red.Apply();
        icon.Sprite = Sprite.Create(red);
        bool realGray = AssetDatabase.Exists(GrayMaterialPath);
        icon.Material = realGray
            ? AssetDatabase.Load<Material>(GrayMaterialPath)
            : new Material(Shader.Find("Unlit")) { Name = "Gray fixture", Color = new Color(0.5f, 0.5f, 0.5f) };
        return realGray;
    }

    /// <summary>
    /// Creates a child with a graphic at a position relative to its parent, in canvas units.
    /// Keeping the world position would offset it by the parent's placement, so that is turned off.
    /// </summary>
    private static T Add<T>(GameObject parent, string name, Vector2 position, Vector2 size) where T : Graphic, new()
    {
        var obj = new GameObject(name);
        obj.Transform.SetParent(parent.Transform, worldPositionStays: false);
        RectTransform rect = obj.AddComponent<RectTransform>();
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        T graphic = obj.AddComponent<T>();
        graphic.RaycastTarget = false;
        return graphic;
    }

    /// <summary>A 64 × 64 white rounded rectangle (radius 24, anti-aliased edge) sliced at 24 pixels.</summary>
    private static Sprite RoundedSprite()
    {
        const int size = 64;
        const float radius = 24f;
        var texture = new Texture2D(size, size, "Rounded") { WrapMode = TextureWrapMode.Clamp };
        var pixels = new Color[size * size];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                // The nearest point of the inner square from 24 to 40. Along the straight sides
                // one coordinate is unchanged, so the distance runs straight to the edge; in a
                // corner it is measured from the centre of the arc.
                float cx = Math.Clamp(px, radius, size - radius), cy = Math.Clamp(py, radius, size - radius);
                float distance = MathF.Sqrt((px - cx) * (px - cx) + (py - cy) * (py - cy));
                // Opacity falls from 1 to 0 over one pixel around the radius. Pixel (0, 32) has
                // distance 23.5 and alpha 1, pixel (6, 7) about 24.05 and 0.45, and pixel (0, 0)
                // about 33.2 and 0.
                pixels[y * size + x] = Color.White.WithAlpha(Math.Clamp(radius - distance + 0.5f, 0f, 1f));
            }
        }
        texture.SetPixels(pixels);
        texture.Apply();
        // The border equals the radius, so each arc lies wholly in a corner slice and only the
        // straight 16-pixel middle is stretched.
        return Sprite.Create(texture, border: new Vector4(24f));
    }

    private static void AssertNear(Color expected, ScreenColor actual, string where)
    {
        Assert.True(Near(expected, actual), $"{where}: expected {expected.ToHex()}, got {actual}");
    }

    /// <summary>
    /// Allows 12 steps of 255 in each channel for blending and rounding, and ignores alpha. Ink's
    /// red of 30 accepts 18 to 42.
    /// </summary>
    private static bool Near(Color expected, ScreenColor actual) =>
        Math.Abs(expected.R * 255f - actual.R) <= 12f && Math.Abs(expected.G * 255f - actual.G) <= 12f && Math.Abs(expected.B * 255f - actual.B) <= 12f;

    /// <summary>
    /// Counts samples near a colour in a region given in canvas units, where x is the left edge but
    /// y is the vertical middle: y = 0 with h = 100 covers -50 to 50.
    /// </summary>
    private static int CountNear(ScreenImage image, Color colour, Func<float, float, ScreenColor> at, float x, float y, float w, float h, float scale)
    {
        int count = 0;
        // One image pixel in canvas units, so the count is close to a number of pixels: at scale
        // 0.5 the step is 2, and 1000 × 100 units give 500 × 50 samples.
        float step = 1f / scale;
        for (float v = y - h * 0.5f; v < y + h * 0.5f; v += step)
        {
            for (float u = x; u < x + w; u += step)
            {
                if (Near(colour, at(u, v)))
                    count++;
            }
        }
        return count;
    }
}
