/*
 * Checks that RaylibInputSource.ToScreen flips Y and scales from window units to render pixels.
 */
using System.Numerics;
using CrashCourse.Engine.Input.Raylib;
using Xunit;

namespace CrashCourse.Engine.Tests.Input;

public sealed class RaylibInputSourceTests
{
    /// <summary>
    /// In the last row rendering is twice the window size, so Y 300 becomes (960 - 300) * 2 = 1320
    /// and X 100 becomes 200.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 540, 960, 540, 960, 0f, 960f)]
    [InlineData(10f, 960f, 540, 960, 540, 960, 10f, 0f)]
    [InlineData(100f, 300f, 540, 960, 540, 960, 100f, 660f)]
    [InlineData(100f, 300f, 540, 960, 1080, 1920, 200f, 1320f)]
    public void Window_positions_from_the_top_left_become_pixels_from_the_bottom_left(
        float x, float y, int windowWidth, int windowHeight, int renderWidth, int renderHeight, float px, float py)
    {
        Vector2 screen = RaylibInputSource.ToScreen(new Vector2(x, y), windowWidth, windowHeight, renderWidth, renderHeight);
        Assert.Equal(new Vector2(px, py), screen);
    }
}
