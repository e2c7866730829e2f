using System.Numerics;
using CrashCourse.Engine.Core;
using CrashCourse.Engine.Hosting;
using CrashCourse.Engine.Hosting.Raylib;
using CrashCourse.Engine.Input;
using CrashCourse.Engine.UI;
using CrashCourse.Framework;
using CrashCourse.Framework.Event;
using CrashCourse.Game;
using Xunit;

namespace CrashCourse.Display.Tests;

/// <summary>
/// The real game in a hidden window on a data folder of its own: a save seeded through a headless boot first, the
/// boot with the game's render features, frames run until a condition holds (failing with the error overlay's text
/// or the frame budget), scripted presses in front of the window's input, screenshots. Error log lines, the status
/// and the fly-throughs are recorded.
/// </summary>
internal sealed class GameWindow : IDisposable
{
    private readonly EventHandler<GameEventArgs> onStatusChanged;
    private readonly EventHandler<GameEventArgs> onFlyThrough;
    private WindowHost? host;

    public GameWindow(string name)
    {
        DataDir = Path.Combine(Path.GetTempPath(), $"crash-course-{name}-{Guid.NewGuid():N}");
        onStatusChanged = (_, e) => Status = ((OnGameStatusChangedEventArgs)e).GameStatus;
        onFlyThrough = (_, _) => FlyThroughs++;
        StaticResets.ResetAll();
        Log.WriteToStandardError = false;
        Log.LineWritten += OnLogLine;
    }

    public string DataDir { get; }

    public GameStatus Status { get; private set; }

    /// <summary>Fly-throughs started since the boot.</summary>
    public int FlyThroughs { get; private set; }

    public List<string> Errors { get; } = new();

    public WindowHost Host => host ?? throw new InvalidOperationException("the game is not booted");

    /// <summary>The stage that draws each frame and takes the screenshot asked for.</summary>
    public ScreenshotStage Shots { get; private set; } = null!;

    public void Dispose()
    {
        Stop();
        Log.LineWritten -= OnLogLine;
        Log.WriteToStandardError = true;
        if (Directory.Exists(DataDir))
            Directory.Delete(DataDir, recursive: true);
    }

    /// <summary>
    /// Boots headless to course 1's ready screen on this data folder, applies <paramref name="change"/> to the save
    /// data and stops cleanly, so the window's boot starts from the changed save.
    /// </summary>
    public void SeedSave(Action<GameDataSystem> change)
    {
        StaticResets.ResetAll();
        using (var headless = new HeadlessHost(new HostOptions { DataDir = DataDir, LogToFile = false, Seed = 7 }))
        {
            GameBoot.BuildLaunchScene();
            GameBoot.StartGame();
            GameStatus status = GameStatus.Unknown;
            FrameworkEntry.Event!.Subscribe(GameEventID.OnGameStatusChanged, (_, e) => status = ((OnGameStatusChangedEventArgs)e).GameStatus);
            for (int frame = 0; status != GameStatus.Ready; frame++)
            {
                if (ErrorOverlay.Lines.Count > 0 || frame >= 90 * 60)
                    Assert.Fail($"the headless boot that seeds the save never reached the ready screen (state {status}): {string.Join(" | ", ErrorOverlay.Lines)}");
                headless.RunFrame();
            }
            change(GameDataSystem.Get()!);
            headless.Shutdown();
        }
        Errors.Clear();
    }

    /// <summary>What the program does without "--scene": the launch scene, its start and the game's render features.</summary>
    public void Boot(int seed = 7)
    {
        StaticResets.ResetAll();
        Status = GameStatus.Unknown;
        FlyThroughs = 0;
        host = new WindowHost(new HostOptions { DataDir = DataDir, LogToFile = false, Seed = seed }, hiddenWindow: true);
        Shots = new ScreenshotStage(host);
        host.Renderer = Shots;
        GameBoot.BuildLaunchScene();
        GameBoot.StartGame();
        GameBoot.AddRenderFeatures(host);
        EventHub events = FrameworkEntry.Event!;
        events.Subscribe(GameEventID.OnGameStatusChanged, onStatusChanged);
        events.Subscribe(GameEventID.OnPanoramaCameraActivity, onFlyThrough);
    }

    /// <summary>The host's clean stop, which writes the save.</summary>
    public void Stop()
    {
        host?.Shutdown();
        host?.Dispose();
        host = null;
    }

    public void RunFrames(int count)
    {
        for (int i = 0; i < count; i++)
            Host.RunFrame();
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds. Frames are real time here: a slow machine takes fewer, longer ones.</summary>
    public void RunUntil(Func<bool> condition, int maxFrames, string failure)
    {
        for (int frame = 0; !condition(); frame++)
        {
            if (ErrorOverlay.Lines.Count > 0)
                Assert.Fail($"{failure}: the error overlay shows \"{string.Join(" | ", ErrorOverlay.Lines)}\" (state {Status})");
            if (frame >= maxFrames)
                Assert.Fail($"{failure} within {maxFrames} frames (state {Status}; errors: {string.Join(" | ", Errors)})");
            Host.RunFrame();
        }
    }

    /// <summary>Runs until no rect under <paramref name="root"/> has moved for 30 frames.</summary>
    public void RunUntilStill(GameObject root, string failure)
    {
        var rects = new List<RectTransform>();
        root.GetComponentsInChildren(rects);
        var last = new Vector3[rects.Count];
        int stillFrames = 0;
        RunUntil(
            () =>
            {
                bool moved = false;
                for (int i = 0; i < rects.Count; i++)
                {
                    Vector3 position = rects[i].Transform.Position;
                    moved |= position != last[i];
                    last[i] = position;
                }
                stillFrames = moved ? 0 : stillFrames + 1;
                return stillFrames >= 30;
            },
            1200,
            failure);
    }

    /// <summary>Draws the next frame into <paramref name="path"/>.</summary>
    public void Shoot(string path)
    {
        Shots.Pending = path;
        Host.RunFrame();
    }

    /// <summary>
    /// Puts a script in front of the window's own input from now on. The window host makes its source once, from
    /// <see cref="HostOptions.InputFile"/>; a press that must wait for a screen is swapped in here.
    /// </summary>
    public void Play(params ScriptedInput[] entries)
    {
        Host.InputSource = new CombinedInputSource(new Engine.Input.Raylib.RaylibInputSource { ReadsPointerAndKeys = false }, new ScriptedInputSource(entries, "test input"));
    }

    /// <summary>A press at <paramref name="point"/> (screen pixels, origin bottom-left) and its release a few frames later; runs those frames.</summary>
    public void Tap(Vector2 point)
    {
        double at = Time.UnscaledTime + 0.01;
        Play(ScriptedInput.Down(at, point.X / Screen.Width, point.Y / Screen.Height), ScriptedInput.Up(at + 0.08));
        double end = at + 0.08;
        RunUntil(() => Time.UnscaledTime > end + 0.05, 600, $"the tap at {point} did not play");
    }

    /// <summary>
    /// Presses at <paramref name="from"/>, moves to <paramref name="to"/> (screen pixels, origin bottom-left) in
    /// <paramref name="steps"/> moves 1/20 s apart, holds there a moment and releases; runs those frames.
    /// </summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 10)
    {
        double at = Time.UnscaledTime + 0.01;
        var entries = new List<ScriptedInput> { ScriptedInput.Down(at, from.X / Screen.Width, from.Y / Screen.Height) };
        for (int i = 1; i <= steps; i++)
        {
            Vector2 p = Vector2.Lerp(from, to, i / (float)steps);
            entries.Add(ScriptedInput.Move(at + 0.05 * i, p.X / Screen.Width, p.Y / Screen.Height));
        }
        double up = at + 0.05 * (steps + 2);
        entries.Add(ScriptedInput.Up(up));
        Play([.. entries]);
        RunUntil(() => Time.UnscaledTime > up + 0.05, 1200, $"the drag from {from} to {to} did not play");
    }

    /// <summary>A screen point (pixels, origin bottom-left) whose topmost UI target is <paramref name="target"/> or lies under it.</summary>
    public static Vector2 PointOn(GameObject target)
    {
        for (int y = 1; y < 40; y++)
        {
            for (int x = 1; x < 40; x++)
            {
                var point = new Vector2(x / 40f * Screen.Width, y / 40f * Screen.Height);
                RaycastResult hit = EventSystem.Current.Raycast(point);
                if (hit.GameObject.Exists() && IsUnder(hit.GameObject!.Transform, target.Transform))
                    return point;
            }
        }
        throw new Xunit.Sdk.XunitException($"no point of the screen reaches '{target.Path}'");
    }

    /// <summary>Whether the topmost UI target at <paramref name="point"/> (pixels, origin bottom-left) lies under the form of <paramref name="formType"/>.</summary>
    public static bool OwnedBy(Vector2 point, int formType)
    {
        RaycastResult hit = EventSystem.Current.Raycast(point);
        return hit.GameObject.Exists() && hit.GameObject!.GetComponentInParent<UIFormLogic>(includeInactive: true) == UIUtility.GetForm(formType);
    }

    public static Graphic FindGraphic(UIFormLogic form, string name)
    {
        var graphics = new List<Graphic>();
        form.GameObject.GetComponentsInChildren(graphics);
        return graphics.Find(g => g.GameObject.Name == name)
            ?? throw new Xunit.Sdk.XunitException($"{form.GetType().Name} has no graphic named '{name}'");
    }

    /// <summary>The path of a screenshot under artifacts/screens/, any older one deleted.</summary>
    public static string ScreenshotPath(string name)
    {
        string path = Path.Combine(RepositoryPaths.Screens, name);
        File.Delete(path);
        return path;
    }

    private static bool IsUnder(Transform? transform, Transform target)
    {
        for (; transform is not null; transform = transform.Parent)
        {
            if (transform == target)
                return true;
        }
        return false;
    }

    private void OnLogLine(LogLevel level, string message)
    {
        if (level >= LogLevel.Error)
            Errors.Add(message);
    }
}
