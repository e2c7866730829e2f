/*
 * Checks the in-run form's speed gauge, nitrogen bar, jump text, skip button and sliding panels on
 * the real asset in a headless host. The needle tests call RefreshSpeedMeter directly with a speed
 * in metres per second and a frame time, then read the angle through SignedZ. The other tests run
 * frames to see what opening, closing and the form's own update do. Each test opens the form
 * itself on a host of its own.
 */
using CrashCourse.Engine.UI;

namespace CrashCourse.Game.Tests.UI.Forms;

/// <summary>The shipped in-run form: its gauge (needle from +80° at 0 to −80° at 320 km/h), bars and panels.</summary>
[Collection(HostCollection.Name)]
public sealed class InGameFormTests : IDisposable
{
    private const float MinAngle = 80f;
    private const float MaxAngle = -80f;

    private readonly UIHost host = new(realAssets: true);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Angle is 80 − 160 × km/h ÷ maximum, approached by a share of 10 × frame time, capped at 1.
    /// So 160 km/h gives 0° after 0.1 s but only half the way, 40°, after 0.05 s; 80 km/h gives 40°
    /// with the share 2.5 capped. Speeds of 400 km/h and below zero stop at the ends, and a maximum
    /// of 0 leaves the needle at its minimum.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.1f, 320f, MinAngle)]
    [InlineData(160f / 3.6f, 0.1f, 320f, 0f)]
    [InlineData(400f / 3.6f, 0.1f, 320f, MaxAngle)]
    [InlineData(80f / 3.6f, 0.25f, 320f, 40f)]
    [InlineData(160f / 3.6f, 0.05f, 320f, 40f)]
    [InlineData(30f, 0.1f, 0f, MinAngle)]
    [InlineData(-10f, 0.1f, 320f, MinAngle)]
    public void The_needle_turns_from_its_minimum_towards_the_angle_of_the_speed_by_ten_times_the_frame_time(
        float speed, float elapseSeconds, float maxValue, float expectedAngle)
    {
        InGameForm form = host.Open<InGameForm>(FormType.InGameForm);
        Assert.Equal((MinAngle, MaxAngle, 320f), (form.SpeedMeterPointerMinAngle, form.SpeedMeterPointerMaxAngle, form.SpeedMeterMaxValue));
        form.SpeedMeterMaxValue = maxValue;

        form.RefreshSpeedMeter(elapseSeconds, speed);

        Assert.Equal(expectedAngle, SignedZ(form.SpeedMeterPointer!.Transform), 2);
    }

    [Fact]
    public void The_needle_takes_the_short_way_across_the_whole_sweep()
    {
        InGameForm form = host.Open<InGameForm>(FormType.InGameForm);
        // The first call puts the needle at −80°. The second goes half the way back to +80°, which
        // is 0° by the 160° sweep; turning the other way round would end at 180°.
        form.RefreshSpeedMeter(0.1f, 500f);
        form.RefreshSpeedMeter(0.05f, 0f);

        Assert.Equal(0f, SignedZ(form.SpeedMeterPointer!.Transform), 2);
    }

    [Fact]
    public void Each_open_resets_the_gauge_bar_and_text_shows_skip_and_slides_both_panels_in_from_outside()
    {
        InGameForm form = host.Open<InGameForm>(FormType.InGameForm);
        // Every element is moved off its opening state first, the needle to −10° (180 km/h), so
        // the checks after reopening can't pass on values that never changed.
        form.RefreshSpeedMeter(1f, 50f);
        form.NitrogenAmountImage!.FillAmount = 0.2f;
        form.JumpDistanceText!.Content = "31.5m";
        form.SkipButton!.OnClick.Invoke();
        Assert.False(form.SkipButton.GameObject.ActiveSelf);
        UIUtility.CloseForm(FormType.InGameForm);
        host.RunFrames(2);

        Assert.Same(form, host.Open<InGameForm>(FormType.InGameForm));
        // Read right after opening, while the panels are still near their outside start, so the
        // distance travelled can be measured once the slide-in has ended.
        Vector3 top = form.TopPanelTransform!.Transform.LocalPosition;
        Vector3 right = form.RightPanelTransform!.Transform.LocalPosition;
        Assert.Equal((1f, "0m", true), (form.NitrogenAmountImage.FillAmount, form.JumpDistanceText.Content, form.SkipButton.GameObject.ActiveSelf));
        Assert.Equal(MinAngle, SignedZ(form.SpeedMeterPointer!.Transform), 2);
        host.RunFrames(FormOpener.Frames(form.ElementsSlideInDuration) + 1);

        Assert.True(form.TopPanelTransform.Transform.LocalPosition.Y < top.Y - 100f, "the top panel comes down");
        Assert.True(form.RightPanelTransform.Transform.LocalPosition.X < right.X - 100f, "the right panel comes in from the right");
        // Both panels rest at anchored position zero; the extra frame above lets the slide finish.
        Assert.Equal(Vector2.Zero, form.TopPanelTransform.AnchoredPosition);
        Assert.Equal(Vector2.Zero, form.RightPanelTransform.AnchoredPosition);
    }

    [Fact]
    public void Without_a_car_the_form_leaves_its_gauge_bar_and_text_alone()
    {
        InGameForm form = host.Open<InGameForm>(FormType.InGameForm);
        // 0.4 differs from the opening fill of 1, so a form update that wrote to the bar without a
        // car would show.
        form.NitrogenAmountImage!.FillAmount = 0.4f;

        host.RunFrames(10);

        Assert.Equal((0.4f, "0m"), (form.NitrogenAmountImage.FillAmount, form.JumpDistanceText!.Content));
        Assert.Equal(MinAngle, SignedZ(form.SpeedMeterPointer!.Transform), 2);
    }

    private static float SignedZ(Transform transform)
    {
        // Euler angles may come back as 280° for −80°. The remainder lies between −360° and 360°,
        // so one turn added or taken away is enough: 280 − 360 = −80.
        float z = transform.LocalEulerAngles.Z % 360f;
        return z > 180f ? z - 360f : z < -180f ? z + 360f : z;
    }
}
