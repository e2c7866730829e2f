namespace CrashCourse.Tools.Art;

/// <summary>Nine-slice borders in pixels, in the sidecar's order: left, bottom, right, top.</summary>
public readonly record struct SliceBorder(int Left, int Bottom, int Right, int Top)
{
    public static SliceBorder All(int pixels) => new(pixels, pixels, pixels, pixels);
}

/// <summary>
/// One sprite of the sheet: its path under the sprite folder without ".png" ("Common/coin"), its pixel size,
/// the nine-slice border (written to the sidecar) and the drawing.
/// </summary>
public sealed record SpriteRecipe(string Name, int Width, int Height, SliceBorder? Border, string Description, Action<Canvas> Draw)
{
    public string FileName => Name + ".png";

    public string SidecarName => FileName + ".sprite.json";
}
