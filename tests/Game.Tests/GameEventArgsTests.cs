/*
 * Checks the event argument classes by reflection and by hand-made instances. The first test walks
 * the concrete GameEventArgs subclasses in the game assembly and ties each one to a GameEventID
 * field through its class name. The others cover the pooled life of an instance: Create fills it,
 * Clear empties it and ReferencePool hands it out again. The constructor resets static state
 * before each test, since pool and ids are shared by the whole process.
 */
using System.Reflection;
using CrashCourse.Framework.Event;

namespace CrashCourse.Game.Tests;

[Collection(HostCollection.Name)]
public sealed class GameEventArgsTests
{
    /// <summary>One argument class per fired id, the two board-touch classes and the sheep-coin pick (25); id 26 has none.</summary>
    private const int ExpectedClassCount = 31;

    public GameEventArgsTests() => StaticResets.ResetAll();

    private static List<Type> ArgumentClasses() => typeof(GameEventID).Assembly.GetTypes()
        .Where(t => typeof(GameEventArgs).IsAssignableFrom(t) && !t.IsAbstract)
        .OrderBy(t => t.Name, StringComparer.Ordinal)
        .ToList();

    /// <summary>The event an argument class is named after: the class name without "EventArgs" or "Args".</summary>
    private static string EventNameOf(Type type)
    {
        // The class says Upgrade and the event Upgraded, so cutting off the suffix would look up a
        // field that does not exist.
        if (type.Name == nameof(OnPlayerPropertyUpgradeEventArgs))
            return nameof(GameEventID.OnPlayerPropertyUpgraded);
        // The longer suffix has to be tried first because it also ends in "Args":
        // OnFormClosedEventArgs gives OnFormClosed, while OnMergeStageRefreshArgs falls through
        // and gives OnMergeStageRefresh.
        if (type.Name.EndsWith("EventArgs", StringComparison.Ordinal))
            return type.Name[..^"EventArgs".Length];
        Assert.EndsWith("Args", type.Name);
        return type.Name[..^"Args".Length];
    }

    [Fact]
    public void Every_argument_class_reports_the_id_of_the_event_it_is_named_after()
    {
        List<Type> classes = ArgumentClasses();
        var ids = new HashSet<int>();

        foreach (Type type in classes)
        {
            FieldInfo? idField = typeof(GameEventID).GetField(EventNameOf(type));
            Assert.True(idField is not null, $"{type.Name} is named after no event id.");
            // Needs a public parameterless constructor on each class; without one this throws.
            var args = (GameEventArgs)Activator.CreateInstance(type)!;
            Assert.Equal((int)idField.GetValue(null)!, args.Id);
            // Add returns false for an id already seen, so two classes reporting one id fail here.
            Assert.True(ids.Add(args.Id), $"{type.Name} shares id {args.Id}.");
            Assert.NotNull(type.GetMethod("Create", BindingFlags.Public | BindingFlags.Static));
        }
        // The loop would pass on an empty list, so the count guards the scan itself; adding or
        // removing a class means changing the constant.
        Assert.Equal(ExpectedClassCount, classes.Count);
    }

    [Fact]
    public void Create_takes_a_pooled_instance_and_sets_the_new_payload()
    {
        var first = OnCarDriftDistanceChangedEventArgs.Create(3f, 0.5f);
        ReferencePool.Release(first);

        var second = OnCarDriftDistanceChangedEventArgs.Create(4f, 1f);

        // The same object must come back, and both values differ from the first pair, so a stale
        // payload would show.
        Assert.Same(first, second);
        Assert.Equal((4f, 1f), (second.driftDistance, second.driftDeltaDistance));
    }

    [Fact]
    public void Clear_resets_the_payloads_that_must_not_outlive_delivery()
    {
        var closed = OnFormClosedEventArgs.Create(5);
        var dropped = OnCarPartDroppedEventArgs.Create(new GameObject("Wheel"));
        var refresh = OnMergeStageRefreshArgs.Create(true);
        var touch = OnPlayerTouchEventArgs.Create(new CrashCourse.Engine.UI.PointerEventData());
        var slot = new GameObject("Slot").AddComponent<MergeStage>();
        var slotDown = OnMergeStageTouchDownEventArgs.Create(slot);
        var slotUp = OnMergeStageTouchUpEventArgs.Create(slot);

        closed.Clear();
        dropped.Clear();
        refresh.Clear();
        touch.Clear();
        slotDown.Clear();
        slotUp.Clear();

        // Each payload was created with a non-default value, so finding the default here proves
        // that Clear wrote it.
        Assert.Equal(0, closed.closedFormId);
        Assert.Null(dropped.droppedGameObject);
        Assert.False(refresh.IsEquipping);
        Assert.Null(touch.PointerEventData);
        Assert.Null(slotDown.MergeStageData);
        Assert.Null(slotUp.MergeStageData);
    }

    [Fact]
    public void Status_payload_is_read_through_its_accessor()
    {
        Assert.Equal(GameStatus.CarJumpOut, OnGameStatusChangedEventArgs.Create(GameStatus.CarJumpOut).GameStatus);
        Assert.Equal(new Vector3(1, 2, 3), OnCarJumpOutEventArgs.Create(new Vector3(1, 2, 3)).jumpVelocity);
    }
}
