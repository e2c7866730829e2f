namespace CrashCourse.Engine.Core;

/// <summary>
/// The size of the game's drawing surface in pixels (origin bottom-left) and its safe area. The host sets it
/// every frame; tests set it directly.
/// </summary>
public static class Screen
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    static Screen()
    {
        StaticResets.Register(nameof(Screen), () => Set(DefaultWidth, DefaultHeight));
    }

    public static int Width { get; private set; } = DefaultWidth;

    public static int Height { get; private set; } = DefaultHeight;

    /// <summary>The part of the screen no notch or rounded corner covers; the whole screen on the desktop.</summary>
    public static Rect SafeArea { get; private set; } = new(0, 0, DefaultWidth, DefaultHeight);

    /// <summary>Sets the size; the safe area becomes the whole screen unless given.</summary>
    public static void Set(int width, int height, Rect? safeArea = null)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"Screen size must be positive, got {width}×{height}.");
        Width = width;
        Height = height;
        SafeArea = safeArea ?? new Rect(0, 0, width, height);
    }
}
