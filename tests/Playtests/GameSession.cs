using System.Numerics;
using CrashCourse.Engine.Core;
using CrashCourse.Engine.Hosting;
using CrashCourse.Engine.Input;
using CrashCourse.Engine.UI;
using CrashCourse.Framework;
using CrashCourse.Framework.Event;
using CrashCourse.Game;
using Xunit;

namespace CrashCourse.Playtests;

/// <summary>
/// The real game started headless on a data folder of its own: boot to the ready screen, press and release on the
/// screen, run until a condition holds (failing with the error overlay's text or the frame budget), find the car.
/// Error log lines and every status change are recorded.
/// </summary>
internal sealed class GameSession : IDisposable
{
    public const int FramesPerSecond = 60;

    private readonly EventHandler<GameEventArgs> onStatusChanged;
    private HeadlessHost? host;

    public GameSession(string name)
    {
        DataDir = Path.Combine(Path.GetTempPath(), "crashcourse-" + name + "-" + Guid.NewGuid().ToString("N"));
        onStatusChanged = (_, e) =>
        {
            Status = ((OnGameStatusChangedEventArgs)e).GameStatus;
            Statuses.Add(Status);
        };
        Log.WriteToStandardError = false;
        Log.LineWritten += OnLogLine;
    }

    public string DataDir { get; }

    public GameStatus Status { get; private set; }

    /// <summary>Every status change heard since the last boot, in order.</summary>
    public List<GameStatus> Statuses { get; } = new();

    public List<string> Errors { get; } = new();

    public HeadlessHost Host => host ?? throw new InvalidOperationException("the game is not booted");

    public static EventHub Events => FrameworkEntry.Event!;

    public void Dispose()
    {
        host?.Dispose();
        host = null;
        Log.LineWritten -= OnLogLine;
        Log.WriteToStandardError = true;
        if (Directory.Exists(DataDir))
            Directory.Delete(DataDir, recursive: true);
    }

    /// <summary>Boots the launch scene and runs until the ready screen is up and the mask has cleared.</summary>
    public void BootToReady(int seed = 7, int maxSeconds = 90)
    {
        Boot(seed);
        RunUntil(() => Status == GameStatus.Ready, maxSeconds * FramesPerSecond, "the game never reached the ready screen");
        RunUntil(() => UIUtility.GetForm<BlackForm>(FormType.BlackForm)?.BlackImage is { Enabled: false }, 5 * FramesPerSecond, "the fade mask did not clear");
    }

    /// <summary>
    /// Boots to course 1's ready screen, applies <paramref name="change"/> to the save data and stops cleanly, so
    /// the next boot starts from the changed save.
    /// </summary>
    public void ChangeSave(Action<GameDataSystem> change)
    {
        BootToReady();
        change(GameDataSystem.Get()!);
        Stop();
    }

    /// <summary>Boots the launch scene and runs no frame.</summary>
    public void Boot(int seed = 7)
    {
        StaticResets.ResetAll();
        Status = GameStatus.Unknown;
        Statuses.Clear();
        host = new HeadlessHost(new HostOptions { LogToFile = false, DataDir = DataDir, Seed = seed });
        GameBoot.BuildLaunchScene();
        GameBoot.StartGame();
        Events.Subscribe(GameEventID.OnGameStatusChanged, onStatusChanged);
    }

    /// <summary>The host's clean stop, which writes the save.</summary>
    public void Stop()
    {
        host?.Shutdown();
        host?.Dispose();
        host = null;
    }

    /// <summary>
    /// Presses the pointer at a screen point (fractions, origin bottom-left) in the next frame and releases it
    /// <paramref name="seconds"/> of host time later.
    /// </summary>
    public void Hold(Vector2 point, double seconds)
    {
        double at = Time.UnscaledTime + 0.001;
        Host.InputSource = new ScriptedInputSource([ScriptedInput.Down(at, point.X, point.Y), ScriptedInput.Up(at + seconds)]);
    }

    /// <summary>A press and its release a few frames later; runs those frames.</summary>
    public void Tap(Vector2 point)
    {
        Hold(point, 3.0 / FramesPerSecond);
        RunFrames(6);
    }

    /// <summary>Holds the press on the control form from the ready screen through the flight (the jet fires while it is held).</summary>
    public void HoldThroughTheRun() => Hold(PointOwnedBy(FormType.ControlForm), 60);

    /// <summary>Waits for the evaluation's <paramref name="claim"/> button, taps it, and runs the restart back to the ready screen.</summary>
    public void ClaimAndReturnToReady(GameObject claim)
    {
        RunUntil(() => claim.ActiveInHierarchy && claim.Transform.LocalScale.X > 0.99f, 10 * FramesPerSecond, "the claim button never came up");
        Hold(PointOn(claim), 3.0 / FramesPerSecond);
        RunUntil(() => !UIUtility.IsFormOpened(FormType.EvaluationForm), 2 * FramesPerSecond, "the claim did not close the evaluation");
        RunUntil(() => Status == GameStatus.Loading, 5 * FramesPerSecond, "the claim did not restart the game");
        RunUntil(() => Status == GameStatus.Ready, 10 * FramesPerSecond, "the restart did not end on the ready screen");
    }

    public void RunFrames(int count)
    {
        for (int i = 0; i < count; i++)
            Host.RunFrame();
    }

    public void RunSeconds(float seconds) => RunFrames((int)MathF.Ceiling(seconds * FramesPerSecond));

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

    /// <summary>A screen point (fractions, origin bottom-left) whose topmost UI target is <paramref name="target"/> or lies under it.</summary>
    public static Vector2 PointOn(GameObject target)
    {
        for (int y = 1; y < 40; y++)
        {
            for (int x = 1; x < 40; x++)
            {
                var fraction = new Vector2(x / 40f, y / 40f);
                RaycastResult hit = EventSystem.Current.Raycast(new Vector2(fraction.X * Screen.Width, fraction.Y * Screen.Height));
                if (hit.GameObject.Exists() && IsUnder(hit.GameObject!.Transform, target.Transform))
                    return fraction;
            }
        }
        throw new Xunit.Sdk.XunitException($"no point of the screen reaches '{target.Path}'");
    }

    /// <summary>A screen point that only the form of <paramref name="formType"/> takes.</summary>
    public static Vector2 PointOwnedBy(int formType)
    {
        UIFormLogic form = UIUtility.GetForm(formType) ?? throw new Xunit.Sdk.XunitException($"form type {formType} is not open");
        return PointOn(form.GameObject);
    }

    public static CarEntity FindCar() =>
        CommonUtility.GetCarEntity() ?? throw new Xunit.Sdk.XunitException("no car entity is shown");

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
