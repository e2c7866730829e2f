/*
 * Holds the shared colours the sprite recipes draw with. Each one is opaque and built once when
 * the class initialises, so a malformed hex string fails at first use and not at build time;
 * shadow strength is given by the drawing call.
 */
namespace CrashCourse.Tools.Art;

/// <summary>The game's UI colours: bright, saturated, one dark outline for everything.</summary>
public static class Palette
{
    public static readonly Rgba Sky = Rgba.Hex("#4FA9FF");
    public static readonly Rgba Grass = Rgba.Hex("#5BD15B");
    public static readonly Rgba Sun = Rgba.Hex("#FFD23F");
    public static readonly Rgba Coral = Rgba.Hex("#FF6B5B");
    public static readonly Rgba White = new(1, 1, 1);
    public static readonly Rgba Outline = Rgba.Hex("#2B2D42");
    public static readonly Rgba Gray = Rgba.Hex("#B4BCC8");
    public static readonly Rgba Orange = Rgba.Hex("#FF9A2E");
    public static readonly Rgba Pink = Rgba.Hex("#FF6FB5");
    public static readonly Rgba Shadow = new(0.05, 0.06, 0.12);
}
