/*
 * Follows the new-car banner from opening to its own close by stepping time and comparing the
 * panel with its outside and inside points. Opening starts a flow of about four seconds and the
 * load of the car picture, and both can outlive the form if it is closed early. Open waits for the
 * form to appear, and the Form property looks it up afresh, so a null there means closed while a
 * local reference still shows the state left behind.
 */
using CrashCourse.Engine.Rendering;

namespace CrashCourse.Game.Tests.UI.Forms;

/// <summary>The shipped new-car banner on the shipped car table.</summary>
[Collection(HostCollection.Name)]
public sealed class NewCarUnlockFormTests : IDisposable
{
    private readonly RewardTestHost host = new("new-car");

    public void Dispose() => host.Dispose();

    private static NewCarUnlockForm? Form => RewardTestHost.OpenForm<NewCarUnlockForm>(FormType.NewCarUnlockedForm);

    [Fact]
    public void The_banner_slides_in_stays_three_seconds_slides_out_and_closes_itself_while_the_picture_fades_in()
    {
        (Vector3 Panel, float Alpha)? atOpen = null;
        // The state is captured inside the open callback because the slide and the fade begin
        // right after it; a read after RunUntil could already be a frame late.
        UIUtility.OpenForm(FormType.NewCarUnlockedForm, logic =>
        {
            var opened = (NewCarUnlockForm)logic;
            atOpen = (opened.PanelRoot!.Transform.Position, opened.CarImage!.Color.A);
        }, new NewCarUnlockForm.OpenParameter { unlockCarId = 2 });
        host.RunUntil(() => atOpen is not null);
        NewCarUnlockForm form = Form!;
        Vector3 outside = form.PanelOutsidePoint!.Transform.Position;
        Vector3 inside = form.PanelInsidePoint!.Transform.Position;
        Assert.Equal((outside, 0f), atOpen);

        host.RunSeconds(0.55f);
        AssertNear(inside, form.PanelRoot!.Transform.Position);
        Assert.NotNull(form.LoadedCarSprite);
        Assert.Same(form.LoadedCarSprite, form.CarImage!.Sprite);
        Assert.Equal(1f, form.CarImage.Color.A, 3);

        // 3.45 s after opening the panel still rests inside. At 3.75 s it is on its way out, and
        // at 4.1 s the form is closed.
        host.RunSeconds(2.9f);
        AssertNear(inside, form.PanelRoot.Transform.Position);
        host.RunSeconds(0.3f);
        Assert.NotNull(Form);
        Vector3 between = form.PanelRoot!.Transform.Position;
        Assert.True(between.Y < outside.Y && between.Y > inside.Y, $"the panel is on its way out ({between})");

        host.RunSeconds(0.35f);
        Assert.Null(Form);
        // The close must also release the sprite, in the field and in the image, as the form
        // object may be opened again.
        Assert.Null(form.LoadedCarSprite);
        Assert.Null(form.CarImage.Sprite);
    }

    [Fact]
    public void A_close_drops_the_pending_picture_and_the_flow_of_that_opening_never_closes_a_later_one()
    {
        Open(2);
        UIUtility.CloseForm(FormType.NewCarUnlockedForm);
        // One second passes so that the two openings end at clearly different times: the first at
        // about 4 s, the second at about 5 s.
        host.RunSeconds(1f);
        NewCarUnlockForm form = Open(3);
        Assert.Equal(3, form.CurrentOpenParameter!.unlockCarId);

        // The first opening's flow would have closed the banner 4 s after it began.
        host.RunSeconds(3.2f);
        // The first opening began about 4.2 s ago and the second 3.2 s ago, so a leftover flow
        // would have closed the banner by now.
        Assert.NotNull(Form);
        Assert.NotNull(form.LoadedCarSprite);
        host.RunSeconds(1f);
        Assert.Null(Form);
        Assert.Equal(2, host.CarPictures.Served);
    }

    [Fact]
    public void A_missing_picture_is_logged_and_leaves_the_frame_empty_while_the_banner_runs()
    {
        // Set before opening, because the picture is requested as part of it.
        host.CarPictures.Exist = false;
        NewCarUnlockForm form = Open(1);
        host.RunSeconds(1f);

        Assert.Null(form.CarImage!.Sprite);
        Assert.Contains(host.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("Car/car_1", StringComparison.Ordinal));
        // 4.2 s in all: a failed picture neither stops nor lengthens the banner's run.
        host.RunSeconds(3.2f);
        Assert.Null(Form);
    }

    /// <summary>
    /// The first two rows fail on the parameter's type, where null is reported as the word null.
    /// The third has the right type and fails at the table lookup, so its message comes from the
    /// table.
    /// </summary>
    public static TheoryData<object?, string> WrongOpenings() => new()
    {
        { null, "NewCarUnlockForm 传入参数不正确. type: null" },
        { "car 2", "NewCarUnlockForm 传入参数不正确. type: System.String" },
        { new NewCarUnlockForm.OpenParameter { unlockCarId = 99 }, "table CrashCourse.Game.CarTable no key: 99" },
    };

    [Theory]
    [MemberData(nameof(WrongOpenings))]
    public void A_wrong_parameter_or_a_car_not_in_the_table_is_refused_with_its_message(object? userData, string message)
    {
        UIUtility.OpenForm(FormType.NewCarUnlockedForm, userData);
        host.Run(5);

        Assert.Contains(host.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains(message, StringComparison.Ordinal));
    }

    /// <summary>
    /// Returns when the form is found, which may be before its picture has arrived.
    /// </summary>
    private NewCarUnlockForm Open(int carId)
    {
        UIUtility.OpenForm(FormType.NewCarUnlockedForm, new NewCarUnlockForm.OpenParameter { unlockCarId = carId });
        host.RunUntil(() => Form is not null);
        return Form!;
    }

    /// <summary>
    /// Positions come out of float tweening, so a distance below 0.001 counts as equal.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
