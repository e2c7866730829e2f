using CrashCourse.Engine.Assets;
using CrashCourse.Engine.Hosting;
using CrashCourse.Engine.Input;
using CrashCourse.Engine.Rendering;
using CrashCourse.Engine.UI;
using CrashCourse.Framework;

namespace CrashCourse.Game.Tests.UI.Forms;

/// <summary>
/// A headless 1080×1920 host with the shipped form assets, the form system, the save data system over a temporary
/// folder and a test pointer: taps and presses land where a form element is on screen, and the window's focus can
/// change.
/// </summary>
internal class FormTestHost : IDisposable
{
    private readonly string folder;
    private readonly HeadlessHost host;
    private readonly Pointer pointer = new();

    public FormTestHost(string name)
    {
        StaticResets.ResetAll();
        Log = new LogCapture();
        folder = Directory.CreateTempSubdirectory($"crashcourse-{name}-").FullName;
        host = new HeadlessHost(new HostOptions { DataDir = folder, LogToFile = false, Width = 1080, Height = 1920 }) { InputSource = pointer };
        new GameObject("Framework").AddComponent<FrameworkEntry>();
        for (int depth = 1; depth <= 10; depth++)
            FrameworkEntry.UI!.AddUIGroup(depth.ToString(CultureInfo.InvariantCulture), depth);
        new GameObject("Registry").AddComponent<SystemEntry>();
        SystemEntry.AddSystem(new UISystem());
        Data = new GameDataSystem("0123456789abcdef0123456789abcdef", folder, scramble: false);
        SystemEntry.AddSystem(Data);
        Camera = new GameObject("UI Camera").AddComponent<Camera>();
        Camera.Orthographic = true;
        Camera.FarClipPlane = 1000f;
        UIUtility.SetUiCamera(Camera);
    }

    public GameDataSystem Data { get; }

    /// <summary>The plain save file of <see cref="Data"/>.</summary>
    public string SavePath => Path.Combine(folder, "save.config");

    public Camera Camera { get; }

    public LogCapture Log { get; }

    /// <summary>Puts the save on map level <paramref name="level"/> of the shipped first level table.</summary>
    public void UseLevel(int level)
    {
        LevelTable.Parse(File.ReadAllBytes(AssetDatabase.GetFullPath("Table/Level_01.bytes")));
        Data.UnlockedMaxMapLevel = level;
        Data.CurrentMapLevel = level;
    }

    /// <summary>Opens <paramref name="formType"/> and runs until the form system reports it open.</summary>
    public T Open<T>(int formType)
        where T : UIFormLogic
    {
        UIUtility.OpenForm(formType);
        RunUntil(() => UIUtility.IsFormOpened(formType));
        return UIUtility.GetForm<T>(formType)!;
    }

    /// <summary>The screen point (pixels, bottom-left origin) of <paramref name="target"/>'s pivot, offset in canvas units.</summary>
    public Vector2 ScreenPoint(Component target, Vector2 offset = default)
    {
        RectTransform rect = target.GameObject.GetComponent<RectTransform>()!;
        rect.ForceUpdateRectTransforms();
        Vector3 world = rect.Transform.Position + new Vector3(offset * 0.01f, 0f);
        return RectTransformUtility.WorldToScreenPoint(Camera, world);
    }

    /// <summary>The pointer goes down at <paramref name="at"/> and stays down (one frame runs).</summary>
    public void Press(Vector2 at)
    {
        pointer.Position = at;
        pointer.Down = true;
        Run(1);
    }

    /// <summary>The pointer moves to <paramref name="at"/> and goes up there (one frame runs).</summary>
    public void Release(Vector2 at)
    {
        pointer.Position = at;
        Run(1);
        pointer.Up = true;
        Run(1);
    }

    public void Tap(Vector2 at)
    {
        Press(at);
        Release(at);
    }

    /// <summary>The window gains or loses focus in the next frame (which runs).</summary>
    public void Focus(bool hasFocus)
    {
        pointer.Focus = hasFocus;
        Run(1);
    }

    public void Run(int frames)
    {
        for (int i = 0; i < frames; i++)
            host.RunFrame();
    }

    public void RunSeconds(float seconds) => Run((int)MathF.Ceiling(seconds * 60f));

    public void RunUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (int frames = 0; frames <= maxFrames; frames++)
        {
            if (condition())
                return;
            host.RunFrame();
        }
        throw new Xunit.Sdk.XunitException($"The condition did not hold within {maxFrames} frames.");
    }

    public void Dispose()
    {
        host.Dispose();
        Log.Dispose();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private sealed class Pointer : IInputSource
    {
        public Vector2 Position { get; set; }

        public bool Down { get; set; }

        public bool Up { get; set; }

        public bool? Focus { get; set; }

        public void Poll(InputFrame frame, double unscaledTime)
        {
            frame.MovePointer(Position);
            if (Down)
                frame.TryPointerDown(Position);
            else if (Up)
                frame.TryPointerUp(Position);
            if (Focus is { } focus)
                frame.TrySetFocus(focus);
            Down = false;
            Up = false;
            Focus = null;
        }
    }
}
