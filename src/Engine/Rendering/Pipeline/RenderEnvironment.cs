using System.Numerics;
using CrashCourse.Engine.Core;

namespace CrashCourse.Engine.Rendering;

/// <summary>The frame's light, ambient, fog and sky, read once per frame from <see cref="Light.Sun"/> and <see cref="RenderSettings"/>.</summary>
public readonly record struct RenderEnvironment(
    Vector3 LightDirection,
    Color LightColor,
    Color AmbientColor,
    bool FogEnabled,
    Color FogColor,
    float FogStart,
    float FogEnd,
    Color SkyTopColor,
    Color SkyHorizonColor,
    Color SkyBottomColor,
    float Time)
{
    /// <summary>Where the light comes from when there is no sun: high, from behind the left shoulder.</summary>
    public static readonly Vector3 DefaultLightDirection = Vector3.Normalize(new Vector3(0.35f, -1f, 0.55f));

    /// <summary>The current scene's values; without a sun a dim white light from <see cref="DefaultLightDirection"/>.</summary>
    public static RenderEnvironment FromScene()
    {
        Light? sun = Light.Sun;
        Vector3 direction = DefaultLightDirection;
        Color color = new(0.6f, 0.6f, 0.6f);
        if (sun is not null)
        {
            Vector3 forward = sun.Transform.Forward;
            if (forward.LengthSquared() > 1e-8f)
                direction = Vector3.Normalize(forward);
            color = sun.Color * sun.Intensity;
        }
        return new RenderEnvironment(
            direction,
            color with { A = 1f },
            RenderSettings.AmbientColor,
            RenderSettings.FogEnabled,
            RenderSettings.FogColor,
            RenderSettings.FogStart,
            RenderSettings.FogEnd,
            RenderSettings.SkyTopColor,
            RenderSettings.SkyHorizonColor,
            RenderSettings.SkyBottomColor,
            (float)Core.Time.TimeSinceStart);
    }
}
