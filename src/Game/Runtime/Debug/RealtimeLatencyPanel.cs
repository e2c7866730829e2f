/*
 * Shows a filtered tail of the log on screen. Awake builds a camera, a canvas and one text by
 * code. While the component is enabled, lines arrive through Log.LineWritten, pass the prefix test
 * in OnLine and reach Add, which trims the queue and rebuilds the whole text.
 */
using System.Text;
using CrashCourse.Engine.Rendering;
using CrashCourse.Engine.UI;

namespace CrashCourse.Game;

/// <summary>
/// The window view of the developer scene "RealtimeLatency": a camera of its own and a text listing the latest
/// log lines of the latency test (the room server's, the callbacks' and the delays), newest last. Headless it only
/// keeps the lines.
/// </summary>
public sealed class RealtimeLatencyPanel : Behaviour
{
    /// <summary>Lines kept on screen.</summary>
    public const int MaxLines = 14;

    private static readonly Color Background = Color.FromHex("#1B1E27");

    private readonly Queue<string> lines = new();
    private readonly StringBuilder builder = new();
    /// <summary>
    /// Held in a field so that OnDisable removes the same delegate that OnEnable added.
    /// </summary>
    private readonly Action<LogLevel, string> onLine;
    private Text? text;

    public RealtimeLatencyPanel()
    {
        onLine = OnLine;
    }

    /// <summary>What the panel shows now.</summary>
    public string Shown => builder.ToString();

    protected override void Awake()
    {
        var cameraObject = new GameObject("Realtime Camera", GameObject.Scene) { Layer = GameLayer.UI };
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.NearClipPlane = 0.3f;
        camera.FarClipPlane = 100f;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = Background;
        // The mask has one bit per layer, so the canvas and text objects below must stay on
        // GameLayer.UI to be drawn.
        camera.CullingMask = 1 << GameLayer.UI;

        var canvasObject = new GameObject("Realtime Canvas", GameObject.Scene) { Layer = GameLayer.UI };
        Canvas canvas = canvasObject.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = camera;
        canvas.PlaneDistance = 10f;
        canvasObject.AddComponent<CanvasScaler>().MatchWidthOrHeight = 0.5f;

        var textObject = new GameObject("Lines") { Layer = GameLayer.UI };
        textObject.Transform.SetParent(canvasObject.Transform, worldPositionStays: false);
        RectTransform rect = textObject.AddComponent<RectTransform>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        // With the anchors on the parent's corners this is relative to the parent's size: 80 units
        // narrower and 160 shorter.
        rect.SizeDelta = new Vector2(-80f, -160f);
        text = textObject.AddComponent<Text>();
        text.RaycastTarget = false;
        text.FontSize = 34;
        text.Alignment = TextAnchor.UpperLeft;
        text.Color = Color.FromHex("#E8ECF4");
        Add("Realtime latency test: room \"" + Qob.RealtimeSystem.RoomName + "\" on this machine.");
    }

    protected override void OnEnable() => Log.LineWritten += onLine;

    protected override void OnDisable() => Log.LineWritten -= onLine;

    private void OnLine(LogLevel level, string message)
    {
        // The match is case-sensitive and ignores the level; "On" also lets through any other
        // message that starts with those two letters, such as "Only".
        if (message.StartsWith("On", StringComparison.Ordinal) || message.StartsWith("delay : ", StringComparison.Ordinal)
            || message.StartsWith("Room server", StringComparison.Ordinal) || message.StartsWith("Realtime", StringComparison.Ordinal))
            Add(message);
    }

    private void Add(string line)
    {
        lines.Enqueue(line);
        // At 14 lines kept, a 15th pushes out the oldest.
        while (lines.Count > MaxLines)
            lines.Dequeue();
        builder.Clear();
        foreach (string kept in lines)
            builder.Append(kept).Append('\n');
        // The builder is filled even without a text, so Shown works regardless.
        if (text is not null)
            text.Content = builder.ToString();
    }
}
