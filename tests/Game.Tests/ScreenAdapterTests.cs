/*
 * Checks how two components react to the screen's shape as soon as they are added. Each test sets
 * the screen size first, because the components settle their state during AddComponent and no
 * frame runs before the assertions.
 */
namespace CrashCourse.Game.Tests;

[Collection(HostCollection.Name)]
public sealed class ScreenAdapterTests
{
    public ScreenAdapterTests() => StaticResets.ResetAll();

    /// <summary>
    /// On a 1440 by 1920 screen the column is 1920 * 9 / 16 = 1080 pixels wide, a share of 0.75,
    /// which leaves 0.125 on each side.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0f, 1f)]
    [InlineData(1440, 1920, 0.125f, 0.75f)]
    [InlineData(1920, 1080, 0.341796875f, 0.31640625f)]
    public void CameraAdapter_puts_the_camera_in_a_centred_9_by_16_column_on_wide_screens(int width, int height, float x, float w)
    {
        Screen.Set(width, height);
        var cameraObject = new GameObject("Main Camera");
        Camera camera = cameraObject.AddComponent<Camera>();

        cameraObject.AddComponent<CameraAdapter>();

        Assert.Equal(new Rect(x, 0f, w, 1f), camera.Rect);
    }

    [Fact]
    public void CameraAdapter_without_a_camera_does_nothing()
    {
        Screen.Set(1440, 1920);

        var adapter = new GameObject("No Camera").AddComponent<CameraAdapter>();

        Assert.True(adapter.IsActiveAndEnabled);
    }

    /// <summary>
    /// 1080 by 1920 is exactly 9 to 16 and does not count as wide.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, false)]
    [InlineData(1440, 1920, true)]
    public void Background_checker_stays_enabled_only_on_wide_screens(int width, int height, bool expected)
    {
        Screen.Set(width, height);

        var checker = new GameObject("Background Camera").AddComponent<BackgroundCameraEnableChecker>();

        Assert.Equal(expected, checker.Enabled);
        Assert.Equal(expected, checker.IsActiveAndEnabled);
    }
}
