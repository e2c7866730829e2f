/*
 * Two tests play the garage through taps and drags, then judge screenshots by counting pixels of
 * expected colours. Each seeds a save, boots to the garage, acts, and takes its pictures; while
 * the game still runs it projects the objects of interest to screen points and keeps them in a
 * small record. Only after the game is stopped are the images loaded and passed to a Check method
 * with their record. All steps go through the one GameWindow, whose RunUntil advances the game
 * until a condition holds or a limit is reached.
 */
using System.Globalization;
using System.Numerics;
using CrashCourse.Engine.Core;
using CrashCourse.Engine.Rendering;
using CrashCourse.Engine.UI;
using CrashCourse.Framework;
using CrashCourse.Framework.Event;
using CrashCourse.Game;
using Xunit;
using ScreenColor = Raylib_cs.Color;

namespace CrashCourse.Display.Tests;

/// <summary>
/// Course 2's garage in a hidden window, from a save seeded on course 2: parts bought through the coin button on
/// the board, then dropped onto the car (a replace, then a merge and its glow); and, with fresh guides, the first
/// guide's forced drag with its hand. Each screenshot is checked where the cameras put what the player needs.
/// </summary>
[Collection(HostCollection.Name)]
public sealed class GarageScreensTests : IDisposable
{
    private const int Coins = 2000;

    private readonly VirtualDisplay display;
    /// <summary>
    /// xUnit makes a new instance per test, so each test gets its own window, and Dispose closes it
    /// even when an assertion has thrown.
    /// </summary>
    private readonly GameWindow game = new("garage");

    public GarageScreensTests(VirtualDisplay display)
    {
        this.display = display;
    }

    public void Dispose() => game.Dispose();

    [Fact]
    public void The_board_its_parts_the_car_and_the_buttons_show_and_a_merge_into_the_car_glows()
    {
        display.Require();
        string garagePath = GameWindow.ScreenshotPath("garage.png");
        string mergePath = GameWindow.ScreenshotPath("garage-merge.png");
        // The save has to be in place before booting, because the boot is expected to lead
        // straight to course 2. With the guides marked done, no forced step gets in the way of the
        // taps and drags.
        SeedCourseTwo(guidesDone: true);
        BootToGarage();
        Camera camera = MainCamera();
        MergeForm form = UIUtility.GetForm<MergeForm>(FormType.MergeForm)!;
        MergeButtonPanel buttons = form.ButtonPanel!;
        // The point is worked out once and reused for three taps, which relies on BootToGarage
        // having waited until the form stopped moving.
        Vector2 coinButton = GameWindow.PointOn(buttons.CoinButton!.GameObject);
        for (int bought = 1; bought <= 3; bought++)
        {
            int before = GameDataSystem.Get()!.CoinCount;
            game.Tap(coinButton);
            // Waiting for the exact number of filled slots ties each tap to one part; the next tap
            // is sent only after the previous purchase has landed on the board.
            game.RunUntil(() => FilledStages().Count == bought, 120, $"coin button tap {bought} bought no part");
            Assert.True(GameDataSystem.Get()!.CoinCount < before, $"coin button tap {bought} cost nothing");
        }
        // The pop and the purchase sparkles end; the weak hint keeps playing.
        RunSeconds(1.2f);

        game.Shoot(garagePath);
        Camera? ui = UIUtility.UICamera;
        CarEntity car = Car();
        // Positions are taken right after the shot and before the drags, since those empty slots
        // and change the car. Taken later, they would no longer match the picture.
        var garage = new GarageShot(
            FilledStages().ConvertAll(s => camera.WorldToScreenPoint(s.Root!.Position)),
            Stages().FindAll(s => s.IsEmpty).ConvertAll(s => camera.WorldToScreenPoint(s.Root!.Position)),
            camera.WorldToScreenPoint(car.Rigidbody.Transform.Position),
            car.MergeUseStages.ConvertAll(s => LabelsOf(s, camera)),
            (Text)GameWindow.FindGraphic(form, "Coin Price"),
            UiClipping.ScreenBounds(GameWindow.FindGraphic(form, "Coin Price").RectTransform, ui),
            UiClipping.ScreenBounds(buttons.StartButton!.GetComponent<RectTransform>()!, ui),
            MergeUtility.GetNextPartPrice());

        // The first wheel replaces the stock wheel; once its glow is over, the second merges into it.
        DropOntoCar(MergeUtility.GetCanReplaceEquip, "the bought wheel onto the car's stock wheel");
        Assert.Equal(1, GameDataSystem.Get()!.CurrentWheelPartLevel);
        RunSeconds(1.5f);
        List<CarPartInfo> wheels = car.GetCarPartByInfo(PartType.wheel, 2)
            ?? throw new Xunit.Sdk.XunitException("the car has no level-2 wheel variants");
        // NaN marks that no merge event has come yet. Any comparison with NaN is false, so the
        // wait for equippedAt + 0.1 cannot succeed until the handler has stored a real time.
        float equippedAt = float.NaN;
        // Only refreshes flagged as equipping set the time, and a later one overwrites an earlier
        // one. The delegate is kept in a variable so that the same instance can be unsubscribed.
        EventHandler<GameEventArgs> onRefresh = (_, e) =>
        {
            if (e is OnMergeStageRefreshArgs { IsEquipping: true })
                equippedAt = (float)Time.TimeSinceStart;
        };
        // The subscription spans just the second drop and must start before it, because the
        // refresh is raised while DropOntoCar is running frames.
        FrameworkEntry.Event!.Subscribe(GameEventID.OnMergeStageRefresh, onRefresh);
        DropOntoCar(MergeUtility.GetCanReplaceMerge, "the second wheel into the car's wheel");
        FrameworkEntry.Event!.Unsubscribe(GameEventID.OnMergeStageRefresh, onRefresh);
        Assert.Equal(2, GameDataSystem.Get()!.CurrentWheelPartLevel);
        // A few frames after the merge: the car-merge burst and the highlight near its full strength.
        game.RunUntil(() => (float)Time.TimeSinceStart >= equippedAt + 0.1f, 120, "the frames after the merge did not run");
        game.Shoot(mergePath);
        // The list holds the car's level-2 wheel variants, and inactive ones are dropped because
        // they are not drawn and could not glow.
        var merge = new MergeShot(
            camera.WorldToScreenPoint(car.Rigidbody.Transform.Position),
            wheels.FindAll(w => w.GameObject.ActiveInHierarchy).ConvertAll(w => camera.WorldToScreenPoint(w.Transform.Position)));
        // The game is stopped before the error list and the images are examined, so nothing more
        // can be added to either during the checks.
        game.Stop();

        Assert.Empty(game.Errors);
        // The garage picture serves twice: for its own checks and as the baseline for the glow in
        // the merge picture.
        ScreenImage garageImage = ScreenImage.Load(garagePath);
        CheckGarage(garageImage, garagePath, garage);
        CheckMerge(ScreenImage.Load(mergePath), mergePath, garageImage, merge);
    }

    [Fact]
    public void The_first_guides_hand_slides_on_the_line_from_the_bought_part_to_the_cars_drop_point()
    {
        display.Require();
        string guidePath = GameWindow.ScreenshotPath("garage-guide.png");
        // Leaving the guides undone is what makes the forced buy and the forced drag start after
        // the boot.
        SeedCourseTwo(guidesDone: false);
        BootToGarage();
        MergeForm form = UIUtility.GetForm<MergeForm>(FormType.MergeForm)!;
        game.RunUntil(() => form.IsForcedGuidePending, 300, "the first guide did not start");
        // The forced buy: the coin button is lifted above the backdrop, the only touchable thing.
        game.Tap(GameWindow.PointOn(form.ButtonPanel!.CoinButton!.GameObject));
        game.RunUntil(() => FilledStages().Count == 1, 120, "the guided buy bought no part");
        RectTransform hand = form.GuidePanel!.HandImage!;
        // Both conditions are needed: the hand must be visible and the guide must be waiting for
        // the player, otherwise the timed wait below could begin before the drag step.
        game.RunUntil(() => hand.GameObject.ActiveInHierarchy && form.IsForcedGuidePending, 120, "the guide's drag step did not show its hand");
        // Most of the way along its first slide.
        RunSeconds(0.7f);

        game.Shoot(guidePath);
        Camera camera = MainCamera();
        // The test asks for the same pair of slot and car stage that DropOntoCar uses for a
        // replace, and so gets the ends of the line independently of the hand's own position.
        Assert.True(MergeUtility.GetCanReplaceEquip(out MergeStage? stage, out MergeEquipStage? equip), "the guided drag has no part and stage to point at");
        var guide = new GuideShot(
            ToScreen(camera.WorldToScreenPoint(stage!.Root!.Position)),
            ToScreen(camera.WorldToScreenPoint(equip!.DetectList[0].Position)),
            UiClipping.ScreenBounds(hand, UIUtility.UICamera),
            hand.Pivot);
        // Had the guide ended, the hand's bounds would say nothing about its slide, so this is
        // settled before the picture is judged.
        Assert.True(form.IsForcedGuidePending, "the forced drag guide ended before the screenshot");
        game.Stop();

        Assert.Empty(game.Errors);
        CheckGuide(ScreenImage.Load(guidePath), guidePath, guide);
    }

    private static void CheckGarage(ScreenImage image, string path, GarageShot shot)
    {
        Assert.Equal((540, 960), (image.Width, image.Height));
        // A blank or barely drawn frame has few distinct colours, so this fails early with a
        // clearer message than the pixel counts below.
        Assert.True(image.DistinctColors() > 3000, $"{path} is nearly flat: {image.DistinctColors()} colours");
        Assert.Equal(3, shot.Parts.Count);
        foreach (Vector3 part in shot.Parts)
        {
            // Counting in a box round the projected point tolerates small shifts of the model; the
            // threshold only asks for enough of the outline to be visible.
            int outline = image.Count(ScreenImage.Around(part, 100f), IsOutlineGreen);
            Assert.True(outline > 100, $"only {outline} outline-green pixels round the part on the slot at {part} in {path}");
        }
        foreach (Vector3 slot in shot.EmptySlots)
        {
            int ring = image.Count(ScreenImage.Around(slot, 90f), IsSlotRing);
            Assert.True(ring > 300, $"only {ring} ring pixels round the empty slot at {slot} in {path}");
        }
        int car = image.Count(ScreenImage.Around(shot.Car, 110f), IsCarOrange);
        Assert.True(car > 400, $"only {car} car-orange pixels round the car at {shot.Car} in {path}");
        foreach (StageLabels label in shot.Labels)
        {
            // Text and badge are counted in the same box round the level label: white for the
            // letters, slate for the plate behind them. The caption has its own smaller box.
            int white = image.Count(ScreenImage.Around(label.Level, 40f), IsWhite);
            Assert.True(white > 30, $"only {white} white pixels in the \"LV.n\" label at {label.Level} in {path}");
            int badge = image.Count(ScreenImage.Around(label.Level, 40f), IsBadgeSlate);
            Assert.True(badge > 300, $"only {badge} badge pixels behind the label at {label.Level} in {path}");
            int caption = image.Count(ScreenImage.Around(label.Caption, 30f), IsCaptionYellow);
            Assert.True(caption > 15, $"only {caption} yellow pixels in the stage caption at {label.Caption} in {path}");
        }
        // The text must equal the price that MergeUtility gave at the time of the shot, written
        // without any culture's digit grouping.
        Assert.Equal(shot.Price.ToString(CultureInfo.InvariantCulture), shot.PriceText.Content);
        // The ink is read from the text object, so the check follows whatever colour the form
        // gives the price.
        Engine.Core.Color ink = shot.PriceText.Color;
        int price = image.Count(shot.PriceBounds, c => Near(c, ink, 40));
        Assert.True(price > 150, $"only {price} pixels of the price colour {ink} in the price text at {shot.PriceBounds} in {path}");
        int start = image.Count(shot.Start, IsButtonGreen);
        // The button must be green over more than 40% of its bounds, which leaves room for its
        // label; at 200 by 100 px that is more than 8000 pixels.
        Assert.True(start > shot.Start.Width * shot.Start.Height * 0.4f, $"only {start} green pixels in the start button at {shot.Start} in {path}");
    }

    private static void CheckMerge(ScreenImage image, string path, ScreenImage before, MergeShot shot)
    {
        // The same box is counted in both pictures and the earlier count is subtracted in effect,
        // so surroundings that were already bright cannot pass for the glow.
        Rect car = ScreenImage.Around(shot.Car, 220f);
        int glowing = image.Count(car, IsGlow), plain = before.Count(car, IsGlow);
        Assert.True(glowing > plain + 3000, $"{glowing} glow and burst pixels round the car at {shot.Car} in {path}, {plain} before the merge");
        // Without this, an empty wheel list would skip the loop and pass unnoticed.
        Assert.NotEmpty(shot.Wheels);
        foreach (Vector3 wheel in shot.Wheels)
        {
            int bright = image.Count(ScreenImage.Around(wheel, 30f), IsGlow);
            Assert.True(bright > 60, $"only {bright} glowing pixels on the level-2 wheel at {wheel} in {path}");
        }
    }

    private static void CheckGuide(ScreenImage image, string path, GuideShot shot)
    {
        // The fingertip is the hand's pivot; the slide runs straight between the two converted points.
        var fingertip = new Vector2(shot.Hand.X + shot.Pivot.X * shot.Hand.Width, shot.Hand.Y + shot.Pivot.Y * shot.Hand.Height);
        float off = DistanceToSegment(fingertip, shot.Slot, shot.Drop);
        Assert.True(off < 6f, $"the hand's fingertip at {fingertip} lies {off:F1} px off the line from the slot at {shot.Slot} to the drop point at {shot.Drop}");
        // A hand resting on the slot would lie exactly on the line, so the distance from the slot
        // is checked as well to show that it has moved.
        Assert.True(Vector2.Distance(fingertip, shot.Slot) > 10f, $"the hand at {fingertip} has not left the slot at {shot.Slot}");

        // The drawn hand: where the sprite is white, the screen is white.
        ScreenImage sprite = ScreenImage.Load(Path.Combine(AppContext.BaseDirectory, "Assets", "Game", "UI", "Sprites", "Common", "hand.png"));
        int whiteInSprite = 0, whiteOnScreen = 0;
        // Bounds are shrunk by 2 px on every side to keep clear of blended edge pixels. Here y
        // counts upwards, as in the screen rectangle.
        for (int y = (int)shot.Hand.Y + 2; y < (int)shot.Hand.YMax - 2; y++)
        {
            for (int x = (int)shot.Hand.X + 2; x < (int)shot.Hand.XMax - 2; x++)
            {
                // The pixel's centre is mapped to a sprite column: with X = 100, Width = 50 and a
                // sprite 100 wide, x = 110 gives 10.5 / 50 * 100 = 21. The row below is measured
                // from YMax instead, because sprite rows start at the top.
                int u = (int)((x + 0.5f - shot.Hand.X) / shot.Hand.Width * sprite.Width);
                int v = (int)((shot.Hand.YMax - (y + 0.5f)) / shot.Hand.Height * sprite.Height);
                ScreenColor texel = sprite.At(Math.Clamp(u, 0, sprite.Width - 1), Math.Clamp(v, 0, sprite.Height - 1));
                // Only nearly opaque white texels take part, as elsewhere the background may show
                // through or the hand has another colour.
                if (texel.A < 250 || !IsWhite(texel))
                    continue;
                whiteInSprite++;
                if (IsWhite(image.AtScreen(new Vector2(x, y))))
                    whiteOnScreen++;
            }
        }
        // A minimum sample comes first; with no white texels at all the share tested next would
        // mean nothing.
        Assert.True(whiteInSprite > 300, $"the hand at {shot.Hand} covers only {whiteInSprite} white sprite pixels");
        Assert.True(whiteOnScreen > whiteInSprite * 0.8f, $"only {whiteOnScreen} of the hand's {whiteInSprite} white pixels are drawn at {shot.Hand} in {path}");
    }

    /// <summary>A save on course 2 (unlocked, current) with <see cref="Coins"/> coins and both forced guides done or not.</summary>
    private void SeedCourseTwo(bool guidesDone)
    {
        game.SeedSave(data =>
        {
            data.UnlockedMaxMapLevel = 2;
            data.CurrentMapLevel = 2;
            data.FirstGuided = guidesDone;
            data.SecondGuided = guidesDone;
            // The coins are changed by the difference, so the total ends at the constant whatever
            // the save held: starting from 500, it adds 1500.
            data.IncreaseCoin(Coins - data.CoinCount);
        });
    }

    /// <summary>Boots into course 2's garage: the mask cleared, the garage form slid in, the control form open.</summary>
    private void BootToGarage()
    {
        game.Boot();
        // The waits follow the order in which the garage appears, and each names its own failure.
        // The form must be open before it is fetched with the null-forgiving operator for the
        // stillness wait.
        game.RunUntil(() => game.Status == GameStatus.PartMergeReady, 6000, "the game never reached the garage");
        // The pattern matches only an existing image that is disabled; a missing form or image
        // counts as not cleared and keeps the wait going.
        game.RunUntil(() => UIUtility.GetForm<BlackForm>(FormType.BlackForm)?.BlackImage is { Enabled: false }, 600, "the fade mask did not clear");
        game.RunUntil(() => UIUtility.IsFormOpened(FormType.MergeForm), 600, "the garage form did not open");
        game.RunUntilStill(UIUtility.GetForm(FormType.MergeForm)!.GameObject, "the garage form's slide-in did not end");
        game.RunUntil(() => UIUtility.IsFormOpened(FormType.ControlForm), 600, "the control form did not open over the garage");
    }

    /// <summary>
    /// Drags the board part that <paramref name="find"/> names from its slot to the first drop point of the car's
    /// stage (both projected by the main camera) and waits for the car to take it.
    /// </summary>
    private void DropOntoCar(FindDrop find, string what)
    {
        Assert.True(find(out MergeStage? stage, out MergeEquipStage? equip), $"no board part for {what}");
        // The stage's current part is remembered before the drag, and any different part
        // afterwards counts as taken. This covers a replace as well as a merge, and also a stage
        // that was empty.
        MergePart? equipped = equip!.Part;
        Camera camera = MainCamera();
        game.Drag(ToScreen(camera.WorldToScreenPoint(stage!.Root!.Position)), ToScreen(camera.WorldToScreenPoint(equip.DetectList[0].Position)));
        game.RunUntil(() => equip.Part != equipped, 120, $"the drag of {what} changed nothing on the car");
    }

    private void RunSeconds(float seconds)
    {
        // Time is measured on the game's own clock. The limit scales with the duration, so 1.5 s
        // allows 900 steps before the wait fails.
        float end = (float)Time.TimeSinceStart + seconds;
        game.RunUntil(() => (float)Time.TimeSinceStart >= end, (int)(seconds * 600), $"{seconds} s of frames did not run");
    }

    private static Camera MainCamera() =>
        GameMainCamera.Current?.Camera ?? throw new Xunit.Sdk.XunitException("course 2 has no main camera");

    private static CarEntity Car() =>
        CommonUtility.GetCarEntity() ?? throw new Xunit.Sdk.XunitException("no car entity is shown");

    /// <summary>
    /// The lookup is repeated on every call, so conditions polled by RunUntil see the board as it
    /// is at that moment.
    /// </summary>
    private static List<MergeStage> Stages() =>
        Merge.Current?.StageController?.MergeStages ?? throw new Xunit.Sdk.XunitException("course 2 has no garage board");

    private static List<MergeStage> FilledStages() => Stages().FindAll(s => !s.IsEmpty);

    /// <summary>The screen points of a car stage's level label and caption.</summary>
    private static StageLabels LabelsOf(MergeEquipStage stage, Camera camera)
    {
        var texts = new List<TextMesh>();
        stage.GameObject.GetComponentsInChildren(texts);
        // The level label is recognised by its "LV." prefix, and the first other text under the
        // stage is taken as the caption. A further text added there could be picked instead.
        TextMesh level = texts.Find(t => t.Text.StartsWith("LV.", StringComparison.Ordinal))
            ?? throw new Xunit.Sdk.XunitException($"the car stage '{stage.GameObject.Path}' has no level label");
        TextMesh caption = texts.Find(t => t != level)
            ?? throw new Xunit.Sdk.XunitException($"the car stage '{stage.GameObject.Path}' has no caption");
        return new StageLabels(camera.WorldToScreenPoint(level.Transform.Position), camera.WorldToScreenPoint(caption.Transform.Position));
    }

    /// <summary>
    /// The depth in Z is dropped, since taps, drags and distances work on the flat screen.
    /// </summary>
    private static Vector2 ToScreen(Vector3 point) => new(point.X, point.Y);

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 ab = b - a;
        // Clamping keeps the nearest point between the ends: for a = (0,0), b = (100,0) and p =
        // (120,0), t falls from 1.2 to 1 and the distance is 20. The ends must differ, as a zero
        // length gives NaN.
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>
    /// Engine colours run from 0 to 1 and screen colours from 0 to 255, hence the scaling. With
    /// tolerance 40, a channel of 0.5 accepts 88 to 167.
    /// </summary>
    private static bool Near(ScreenColor c, Engine.Core.Color colour, int tolerance) =>
        Math.Abs(c.R - colour.R * 255f) <= tolerance && Math.Abs(c.G - colour.G * 255f) <= tolerance && Math.Abs(c.B - colour.B * 255f) <= tolerance;

    // The flat green of the board parts' inverted-hull outline (#3DDC5A), not the lit green of a level-1 part.
    private static bool IsOutlineGreen(ScreenColor c) => Math.Abs(c.R - 61) <= 14 && Math.Abs(c.G - 220) <= 14 && Math.Abs(c.B - 90) <= 14;

    /// <summary>
    /// Red must trail green by more than 40, which keeps white and grey out although they are
    /// bright enough in green and blue.
    /// </summary>
    private static bool IsSlotRing(ScreenColor c) => c.G > 170 && c.B > 150 && c.R < c.G - 40;

    /// <summary>
    /// The upper bound on green separates orange from yellow: (255, 138, 31) passes and (255, 200,
    /// 31) does not.
    /// </summary>
    private static bool IsCarOrange(ScreenColor c) => c.R > 180 && c.G is > 70 and < 190 && c.B < 90;

    private static bool IsWhite(ScreenColor c) => c.R > 225 && c.G > 225 && c.B > 225;

    /// <summary>
    /// Blue must exceed red by at least 8, so pure black and neutral dark greys are not counted as
    /// badge.
    /// </summary>
    private static bool IsBadgeSlate(ScreenColor c) => c.R < 60 && c.G < 60 && c.B < 80 && c.B >= c.R + 8;

    private static bool IsCaptionYellow(ScreenColor c) => c.R > 200 && c.G > 170 && c.B < 120;

    /// <summary>
    /// Only the lead of green counts, with no minimum brightness, so shaded parts of the button are
    /// included.
    /// </summary>
    private static bool IsButtonGreen(ScreenColor c) => c.G > c.R + 40 && c.G > c.B + 40;

    // The additive highlight and car-merge burst, near white a few frames in: not the car's orange and yellow.
    private static bool IsGlow(ScreenColor c) => c.R > 200 && c.G > 215 && c.B > 150;

    /// <summary>
    /// The shared signature lets DropOntoCar take either the replace query or the merge query and
    /// run the same drag for both.
    /// </summary>
    private delegate bool FindDrop(out MergeStage? stage, out MergeEquipStage? equip);

    private readonly record struct StageLabels(Vector3 Level, Vector3 Caption);

    /// <summary>
    /// Most entries are values fixed at the time of the shot, but PriceText refers to the text
    /// object itself, and its content and colour are read only when CheckGarage runs.
    /// </summary>
    private readonly record struct GarageShot(
        List<Vector3> Parts, List<Vector3> EmptySlots, Vector3 Car, List<StageLabels> Labels, Text PriceText, Rect PriceBounds, Rect Start, int Price);

    private readonly record struct MergeShot(Vector3 Car, List<Vector3> Wheels);

    /// <summary>
    /// Slot and Drop are the ends of the slide; Pivot is a fraction of Hand's size, so a pivot of
    /// 0.5 on a 60 px wide hand lies 30 px from its left edge.
    /// </summary>
    private readonly record struct GuideShot(Vector2 Slot, Vector2 Drop, Rect Hand, Vector2 Pivot);
}
