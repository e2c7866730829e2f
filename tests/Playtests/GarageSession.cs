using System.Numerics;
using CrashCourse.Engine.Core;
using CrashCourse.Engine.Input;
using CrashCourse.Game;
using CrashCourse.Services;
using Xunit;

namespace CrashCourse.Playtests;

/// <summary>
/// The real game in course 2's garage, headless: seeding a save on course 2, booting into the garage, tapping the
/// garage form's buttons, and dragging board parts with the one pointer as a player would (positions projected
/// through the main camera). The analytics events the game wrote are read back from the stand-in's file.
/// </summary>
internal sealed class GarageSession(GameSession session)
{
    private const int Fps = GameSession.FramesPerSecond;

    public static Merge Board => Merge.Current.Exists() ? Merge.Current! : throw new Xunit.Sdk.XunitException("there is no garage board");

    public static List<MergeStage> Slots => Board.StageController!.MergeStages;

    public static MergeForm Form =>
        UIUtility.GetForm<MergeForm>(FormType.MergeForm) ?? throw new Xunit.Sdk.XunitException("the garage form is not open");

    public static GameDataSystem Data => GameDataSystem.Get()!;

    /// <summary>A save on course 2 of the first level table (course 2 unlocked), with <paramref name="coins"/> and <paramref name="change"/>.</summary>
    public void SeedCourseTwo(int coins, Action<GameDataSystem>? change = null)
    {
        session.ChangeSave(data => data.LevelTableName = "Level_01");
        session.ChangeSave(data =>
        {
            data.UnlockedMaxMapLevel = 2;
            data.CurrentMapLevel = 2;
            data.IncreaseCoin(coins - data.CoinCount);
            change?.Invoke(data);
        });
    }

    /// <summary>Boots and runs into the garage: PartMergeReady, the mask clear and the control form open.</summary>
    public void BootToGarage()
    {
        session.Boot();
        WaitForGarage("the course load");
    }

    /// <summary>Runs until the garage is up again after a load, restart or car change.</summary>
    public void WaitForGarage(string what)
    {
        session.RunUntil(() => session.Status == GameStatus.PartMergeReady, 60 * Fps, what + " never reached the garage");
        session.RunUntil(
            () => UIUtility.IsFormOpened(FormType.ControlForm) && UIUtility.GetForm<BlackForm>(FormType.BlackForm)?.BlackImage is { Enabled: false },
            5 * Fps,
            what + ": the garage did not come up with its control form");
        // The garage form may still be sliding in (it opens again after a car change from the ready screen).
        session.RunSeconds(0.5f);
    }

    /// <summary>Taps the garage form's coin button (wherever it sits, also lifted by a guide).</summary>
    public void TapCoinButton() => session.Tap(GameSession.PointOn(Form.ButtonPanel!.CoinButton!.GameObject));

    public void TapStartButton() => session.Tap(GameSession.PointOn(Form.ButtonPanel!.StartButton!.GameObject));

    /// <summary>Presses over <paramref name="from"/>, drags to <paramref name="to"/> in a few moves and releases there.</summary>
    public void Drag(Vector3 from, Vector3 to)
    {
        Vector2 a = ScreenFraction(from);
        Vector2 b = ScreenFraction(to);
        double at = Time.UnscaledTime + 0.001;
        var steps = new List<ScriptedInput> { ScriptedInput.Down(at, a.X, a.Y) };
        const int moves = 8;
        for (int i = 1; i <= moves; i++)
        {
            Vector2 point = Vector2.Lerp(a, b, i / (float)moves);
            steps.Add(ScriptedInput.Move(at + (2.0 * i / Fps), point.X, point.Y));
        }
        steps.Add(ScriptedInput.Up(at + (2.0 * (moves + 2) / Fps)));
        session.Host.InputSource = new ScriptedInputSource(steps);
        session.RunFrames((2 * (moves + 2)) + 6);
    }

    /// <summary>Drags the part of slot <paramref name="from"/> onto slot <paramref name="to"/>.</summary>
    public void DragSlotToSlot(MergeStage from, MergeStage to) => Drag(from.Root!.Position, to.Root!.Position);

    /// <summary>Drags the part of <paramref name="from"/> onto the car's stage of <paramref name="type"/> (its first drop point).</summary>
    public void DragSlotToCar(MergeStage from, PartType type) => Drag(from.Root!.Position, Stage(type).DetectList[0].Position);

    /// <summary>Runs until the board's animations played out.</summary>
    public void Settle() => session.RunSeconds(1f);

    public static MergeEquipStage Stage(PartType type) =>
        GameSession.FindCar().MergeUseStages.First(stage => stage.type == type);

    public static PartInfo? PartOn(MergeStage slot) => slot.IsEmpty ? null : slot.Part!.PartStatus;

    /// <summary>The first slot holding <paramref name="part"/>.</summary>
    public static MergeStage SlotWith(PartInfo part) =>
        Slots.First(slot => !slot.IsEmpty && slot.Part!.PartStatus == part);

    /// <summary>Whether a floating text reading <paramref name="text"/> is on screen.</summary>
    public static bool ShowsText(string text) =>
        Form.TextPanel!.TextList.Any(t => t.IsShowing && t.text!.Content == text);

    /// <summary>The names of the analytics events written so far, in order.</summary>
    public List<string> ReportedEvents()
    {
        string path = Path.Combine(session.DataDir, "analytics", LocalFirstAttributionService.FileName);
        if (!File.Exists(path))
            return new List<string>();
        return File.ReadAllLines(path).Select(EventName).Where(name => name is not null).Select(name => name!).ToList();
    }

    private static string? EventName(string line)
    {
        using var document = System.Text.Json.JsonDocument.Parse(line);
        return document.RootElement.TryGetProperty("event", out System.Text.Json.JsonElement name) ? name.GetString() : null;
    }

    private static Vector2 ScreenFraction(Vector3 world)
    {
        Camera camera = GameMainCamera.Current!.Camera!;
        Vector3 screen = camera.WorldToScreenPoint(world);
        Assert.True(screen.Z > 0f, $"{world} is behind the main camera");
        return new Vector2(screen.X / Screen.Width, screen.Y / Screen.Height);
    }
}
