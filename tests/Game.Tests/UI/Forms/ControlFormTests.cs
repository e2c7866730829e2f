/*
 * Feeds pointer events straight into the touch surface's EventTrigger and records the game events
 * that come out. The constructor opens the form and subscribes one handler, Record, to five event
 * ids, so a single list keeps the order across them. Events are queued until the next update,
 * which is why the tests run a frame between the gesture and the comparison.
 */
using CrashCourse.Engine.UI;
using CrashCourse.Framework;
using CrashCourse.Framework.Event;

namespace CrashCourse.Game.Tests.UI.Forms;

/// <summary>The shipped touch surface: which game events each pointer event becomes, in which order, with what.</summary>
[Collection(HostCollection.Name)]
public sealed class ControlFormTests : IDisposable
{
    private readonly UIHost host = new(realAssets: true);
    private readonly List<(int Id, Vector2? Position)> received = new();
    private readonly EventTrigger trigger;

    public ControlFormTests()
    {
        ControlForm form = host.Open<ControlForm>(FormType.ControlForm);
        trigger = form.TouchGameObject!.GetComponent<EventTrigger>()!;
        foreach (int id in (int[])[GameEventID.OnTouchDown, GameEventID.OnTouchUp, GameEventID.OnPlayerTouchDown, GameEventID.OnPlayerTouchUp, GameEventID.OnPlayerTouch])
            FrameworkEntry.Event!.Subscribe(id, Record);
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The ids are written as numbers, so renumbering GameEventID fails here. A press and a release
    /// become two events each, the plain one first and the player one second; a drag becomes one.
    /// Enter, click and exit raise none of the recorded ids.
    /// </summary>
    public static TheoryData<string, int[]> Gestures() => new()
    {
        { "down", [3, 27] },
        { "up", [4, 28] },
        { "drag", [29] },
        { "down drag drag up", [3, 27, 29, 29, 4, 28] },
        { "enter click exit", [] },
    };

    [Theory]
    [MemberData(nameof(Gestures))]
    public void Each_pointer_event_becomes_its_game_events_in_order_on_the_next_update(string gesture, int[] expected)
    {
        var pointer = new PointerEventData { Position = new Vector2(10f, 20f) };
        foreach (string step in gesture.Split(' '))
        {
            switch (step)
            {
                case "down": trigger.OnPointerDown(pointer); break;
                case "up": trigger.OnPointerUp(pointer); break;
                case "drag": trigger.OnDrag(pointer); break;
                case "enter": trigger.OnPointerEnter(pointer); break;
                case "click": trigger.OnPointerClick(pointer); break;
                case "exit": trigger.OnPointerExit(pointer); break;
            }
        }
        Assert.Empty(received);

        host.RunFrames();

        Assert.Equal(expected, received.ConvertAll(r => r.Id));
    }

    /// <summary>
    /// One pointer object is changed between the events and once more before delivery. Record reads
    /// the position only on delivery, so the expected values hold only if the event took its own
    /// copy when fired; a shared reference would give (300, 500) for both.
    /// </summary>
    [Fact]
    public void The_player_touch_events_carry_the_pointer_as_it_was_when_fired()
    {
        var pointer = new PointerEventData { Position = new Vector2(100f, 200f), PressPosition = new Vector2(100f, 200f) };
        trigger.OnPointerDown(pointer);
        pointer.Position = new Vector2(140f, 260f);
        trigger.OnDrag(pointer);
        pointer.Position = new Vector2(300f, 500f);

        host.RunFrames();

        Assert.Equal([(3, null), (27, new Vector2(100f, 200f)), (29, new Vector2(140f, 260f))], received);
    }

    /// <summary>
    /// The plain touch events carry no pointer and are recorded with a null position.
    /// </summary>
    private void Record(object? sender, GameEventArgs e)
    {
        Vector2? position = e switch
        {
            OnPlayerTouchDownEventArgs down => down.PointerEventData!.Position,
            OnPlayerTouchUpEventArgs up => up.PointerEventData!.Position,
            OnPlayerTouchEventArgs drag => drag.PointerEventData!.Position,
            _ => null,
        };
        received.Add((e.Id, position));
    }
}
