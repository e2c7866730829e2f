/*
 * Checks two components that work from screen or clock state: an adapter that fits a rectangle to
 * the safe area, and a light that moves a texture offset in a material. Both are set up on an
 * inactive object and start on activation. The first test reads the result at once, the second
 * samples the material after each frame.
 */
using CrashCourse.Engine.Rendering;
using CrashCourse.Engine.UI;

namespace CrashCourse.Game.Tests.UI.Widgets;

/// <summary>The safe-area adapter and the button's flowing light.</summary>
[Collection(HostCollection.Name)]
public sealed class ScreenAndLightTests : IDisposable
{
    private readonly WidgetHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Insets are screen pixels divided by the canvas scale. At 540×960 the scale against 1080×1920
    /// is 0.5: the bottom gap 30 becomes 60, and the top gap 960 - 30 - 890 = 40 becomes -80,
    /// negative because OffsetMax counts inward from the top. A safe area as large as the screen
    /// leaves the anchors at the centre.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0f, 0f, 1080f, 1920f, false, 0f, 0f)]
    [InlineData(1080, 1920, 0f, 60f, 1080f, 1780f, true, 60f, -80f)]
    [InlineData(540, 960, 0f, 30f, 540f, 890f, true, 60f, -80f)]
    public void On_a_notched_screen_the_rectangle_stretches_to_the_safe_area_in_canvas_units(int width, int height, float x, float y, float w, float h,
        bool stretched, float bottom, float top)
    {
        // Replaces the host's 1000×1000 screen before the canvas and its scaler exist.
        Screen.Set(width, height, new Rect(x, y, w, h));
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var scaler = canvas.GameObject.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1080f, 1920f);
        RectTransform rect = WidgetHost.Rect(canvas, "Safe", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, active: false);
        rect.GameObject.AddComponent<RectTransformNotchAdapter>();

        rect.GameObject.SetActive(true);

        Assert.Equal(stretched ? Vector2.Zero : new Vector2(0.5f, 0.5f), rect.AnchorMin);
        Assert.Equal(stretched ? Vector2.One : new Vector2(0.5f, 0.5f), rect.AnchorMax);
        Assert.Equal(new Vector4(0f, bottom, 0f, top), new Vector4(rect.OffsetMin.X, rect.OffsetMin.Y, rect.OffsetMax.X, rect.OffsetMax.Y));
    }

    [Fact]
    public void The_light_sweeps_from_start_to_end_in_its_time_then_rests()
    {
        var material = new Material(Shader.Find("Unlit"));
        var shine = new GameObject("Shine");
        shine.SetActive(false);
        UIFlowLight light = shine.AddComponent<UIFlowLight>();
        light.FlowLightMaterial = material;
        int offsetId = Shader.PropertyToID("_LightTexture_ST");
        host.Run(1);
        var offsets = new List<float>();

        shine.SetActive(true);
        for (int i = 0; i < 90; i++)
        {
            host.Run(1);
            offsets.Add(material.GetVector(offsetId).Z);
        }

        // 0.5 s of sweep at 2 a second up to 1, then 0.5 s at rest on that value, then the next sweep from 0.
        int peak = offsets.IndexOf(offsets.Max());
        // Two a second is 1/30 a frame, so 1 is reached after about 30 frames; the range allows
        // for where the first step falls. IndexOf gives the first frame at the maximum, which is
        // where the rest begins.
        Assert.InRange(peak, 27, 31);
        Assert.InRange(offsets[peak], 0.98f, 1.04f);
        // The rest lasts about 30 frames; 28 are compared to stay clear of its end.
        for (int i = 1; i <= 28; i++)
            Assert.Equal(offsets[peak], offsets[peak + i]);
        // 35 frames past the peak is about 5 frames into the next sweep, near 5/30 = 0.17.
        Assert.InRange(offsets[peak + 35], 0.05f, 0.3f);
        shine.SetActive(false);
        // Read after deactivation, so the ten frames that follow must leave the material as it is.
        float stopped = material.GetVector(offsetId).Z;
        host.Run(10);
        Assert.Equal(stopped, material.GetVector(offsetId).Z);
    }
}
