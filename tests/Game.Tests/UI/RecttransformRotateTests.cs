/*
 * Checks the spin component on a headless host by comparing Z angles after a fixed number of
 * frames, or directly after an enable. Both tests wrap angles through Normalize, since a backward
 * turn may read as a negative angle.
 */
using CrashCourse.Engine.Hosting;

namespace CrashCourse.Game.Tests.UI;

[Collection(HostCollection.Name)]
public sealed class RecttransformRotateTests
{
    /// <summary>
    /// A frame is 1/60 s, so 180 degrees a second for 30 frames gives 90, and -180 gives -90, which
    /// wraps to 270.
    /// </summary>
    [Theory]
    [InlineData(180f, 1f, 30, 90f)]
    [InlineData(90f, 1f, 60, 90f)]
    [InlineData(-180f, 1f, 30, 270f)]
    [InlineData(180f, 0.5f, 60, 90f)]
    [InlineData(180f, 0f, 60, 0f)]
    public void It_turns_about_its_own_z_by_the_speed_times_scaled_time(float speed, float timeScale, int frames, float expectedZ)
    {
        using var host = new HeadlessHost(new HostOptions { LogToFile = false });
        var picture = new GameObject("Spinner");
        // The X tilt must survive the spin.
        picture.Transform.LocalEulerAngles = new Vector3(30f, 0f, 0f);
        picture.AddComponent<RecttransformRotate>().RotateSpeed = speed;
        Time.TimeScale = timeScale;

        for (int i = 0; i < frames; i++)
            host.RunFrame();

        Vector3 euler = picture.Transform.LocalEulerAngles;
        Assert.Equal(30f, euler.X, 2);
        Assert.Equal(expectedZ, Normalize(euler.Z), 2);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_random_initial_rotation_is_drawn_about_z_at_each_enable(bool random)
    {
        using var host = new HeadlessHost(new HostOptions { LogToFile = false });
        // Seeding twice lets the test take the draw that the component will repeat.
        UniformRandom.Seed(7);
        float expected = random ? UniformRandom.Range(0f, 360f) : 0f;
        UniformRandom.Seed(7);
        var picture = new GameObject("Spinner");
        // Inactive while configured, so the flag is set before the enable reads it.
        picture.SetActive(false);
        RecttransformRotate rotate = picture.AddComponent<RecttransformRotate>();
        rotate.RandomInitialRotation = random;

        picture.SetActive(true);

        Assert.Equal(expected, Normalize(picture.Transform.EulerAngles.Z), 2);
    }

    private static float Normalize(float degrees) => ((degrees % 360f) + 360f) % 360f;
}
