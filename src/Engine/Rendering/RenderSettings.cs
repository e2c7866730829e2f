using CrashCourse.Engine.Core;

namespace CrashCourse.Engine.Rendering;

/// <summary>Scene-wide look: ambient light, fog (metres from the camera) and the sky gradient. Reset by static resets.</summary>
public static class RenderSettings
{
    public static readonly Color DefaultAmbientColor = Color.FromHex("#A89A8C");
    public static readonly Color DefaultSkyTopColor = Color.FromHex("#4FA9FF");
    public static readonly Color DefaultSkyHorizonColor = Color.FromHex("#BDE6FF");
    public static readonly Color DefaultSkyBottomColor = Color.FromHex("#E6F1F7");

    static RenderSettings()
    {
        StaticResets.Register(nameof(RenderSettings), Reset);
        Reset();
    }

    /// <summary>Light added to every lit surface regardless of direction (warm by default).</summary>
    public static Color AmbientColor { get; set; }

    public static bool FogEnabled { get; set; }

    public static Color FogColor { get; set; }

    /// <summary>Distance from the camera where fog starts, metres.</summary>
    public static float FogStart { get; set; }

    /// <summary>Distance from the camera where fog is full, metres.</summary>
    public static float FogEnd { get; set; }

    /// <summary>Sky straight up.</summary>
    public static Color SkyTopColor { get; set; }

    /// <summary>Sky at the horizon.</summary>
    public static Color SkyHorizonColor { get; set; }

    /// <summary>Sky straight down (seen below the horizon).</summary>
    public static Color SkyBottomColor { get; set; }

    private static void Reset()
    {
        AmbientColor = DefaultAmbientColor;
        FogEnabled = false;
        FogColor = DefaultSkyHorizonColor;
        FogStart = 80f;
        FogEnd = 400f;
        SkyTopColor = DefaultSkyTopColor;
        SkyHorizonColor = DefaultSkyHorizonColor;
        SkyBottomColor = DefaultSkyBottomColor;
    }
}
