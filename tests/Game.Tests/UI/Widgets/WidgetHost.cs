using CrashCourse.Engine.Hosting;
using CrashCourse.Engine.UI;

namespace CrashCourse.Game.Tests.UI.Widgets;

/// <summary>A headless host (60 frames a second) on a 1000×1000 screen, with helpers for small canvas trees.</summary>
internal sealed class WidgetHost : IDisposable
{
    private readonly LogCapture log = new();

    public WidgetHost()
    {
        StaticResets.ResetAll();
        Host = new HeadlessHost();
        Screen.Set(1000, 1000);
    }

    public HeadlessHost Host { get; }

    public LogCapture Log => log;

    public void Run(int frames)
    {
        for (int i = 0; i < frames; i++)
            Host.RunFrame();
    }

    /// <summary>An overlay canvas without a scaler: one canvas unit is one pixel, (0, 0) the screen's centre.</summary>
    public static Canvas Canvas(string name = "Canvas") => new GameObject(name).AddComponent<Canvas>();

    /// <summary>A rectangle under <paramref name="parent"/>; inactive when <paramref name="active"/> is false.</summary>
    public static RectTransform Rect(Component parent, string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size, bool active = true)
    {
        var obj = new GameObject(name);
        obj.SetActive(active);
        obj.Transform.SetParent(parent.Transform, worldPositionStays: false);
        var rect = obj.AddComponent<RectTransform>();
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.Pivot = pivot;
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    public void Dispose()
    {
        Host.Dispose();
        log.Dispose();
    }
}
