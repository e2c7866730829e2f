using System.Numerics;
using CrashCourse.Engine.Core;
using CrashCourse.Engine.Physics;
using CrashCourse.Engine.Rendering;
using CrashCourse.Game;
using Xunit;
using VantorPlane = CrashCourse.Game.Vantor.Plane;

namespace CrashCourse.Playtests;

/// <summary>
/// Course 2 restarted without a reload, headless: after a claimed run that broke the train's last wagon and a hay
/// stack and met the train, in the middle of an explosion, and on a car change while the train runs, every hazard and
/// item stands where it stood when the course loaded, with the bodies, switches and effects it had then, and nothing
/// moves before its start event but the windmill, which keeps turning.
/// </summary>
[Collection(HostCollection.Name)]
public sealed class CourseRestartPlaytests : IDisposable
{
    private const int Fps = GameSession.FramesPerSecond;

    private readonly GameSession session = new("restart");
    private readonly GarageSession garage;

    public CourseRestartPlaytests() => garage = new GarageSession(session);

    public void Dispose() => session.Dispose();

    [Fact]
    public void A_claimed_run_that_broke_the_last_wagon_and_a_hay_stack_and_met_the_train_leaves_the_course_as_loaded()
    {
        Seed(flyThroughPlayed: true);
        garage.BootToGarage();
        var loaded = CourseState.Capture();
        using var touches = new HazardTouchRecorder(Map.Current!.GameObject.Scene);

        CommonUtility.StartGame();
        session.RunUntil(() => session.Status == GameStatus.Ready, 30 * Fps, "the start never reached the ready screen");
        session.HoldThroughTheRun();
        session.RunUntil(() => session.Status == GameStatus.CarJumpOut, 30 * Fps, "the car never reached the launch");

        // The stock car falls short into the pond; a hand puts it on the train's last wagon as it crosses the valley,
        // then on a hay stack, then in the meadow short of the end ground, where it comes to rest.
        Train train = Find<Train>();
        DynamicBreakableObjectRoot lastWagon = BodyOn(train.trainRoot!);
        // Held over the meadow, moving, so the run does not end, until the car meets the course again (its ramp
        // set-up gone) and the wagon crosses the middle of the valley.
        CarEntity car = GameSession.FindCar();
        session.RunUntil(
            () =>
            {
                PlaceCar(new Vector3(-20f, 0f, 380f), Vector3.UnitX * 5f, Quaternion.Identity);
                return !car.ContainComponent(EntityComponentID.CarStartPropertyModifier) && MathF.Abs(lastWagon.Transform.Position.X) < 30f;
            },
            40 * Fps,
            "the last wagon never crossed the middle of the valley");
        // On its side, so the body and not the wheels meets the roof, thrown down onto it a little ahead of where it
        // stands (the wagon runs on by a few metres meanwhile).
        Vector3 roof = lastWagon.Transform.Position + new Vector3((train.speed * 0.1f) + 0.5f, 5.6f, 0f);
        PlaceCar(roof, new Vector3(0f, -12f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f));
        session.RunUntil(() => lastWagon.IsBreak, 3 * Fps, "the car dropped on the last wagon did not break it");
        Assert.Contains(train.GameObject.Name, touches.Touched);
        BreakableItemGroup stack = Find<BreakableItemGroup>();
        PlaceCar(stack.Transform.Position + new Vector3(0f, 5f, 0f), Vector3.Zero, Quaternion.Identity);
        session.RunUntil(() => stack.IsActive, 3 * Fps, "the car dropped on a hay stack did not set it off");
        session.RunSeconds(0.5f);
        PlaceCar(new Vector3(-20f, -19f, 380f), Vector3.Zero, Quaternion.Identity);

        session.RunUntil(() => UIUtility.IsFormOpened(FormType.EvaluationForm), 30 * Fps, "the run was never evaluated");
        EvaluationForm evaluation = UIUtility.GetForm<EvaluationForm>(FormType.EvaluationForm)!;
        Assert.False(evaluation.CurrentOpenParameter!.reachEnd);
        Assert.True(CourseState.Capture().BodyCount > loaded.BodyCount, "the broken wagon added no bodies");
        GameObject claim = evaluation.GainCoinButton!.GameObject;
        session.RunUntil(() => claim.ActiveInHierarchy && claim.Transform.LocalScale.X > 0.99f, 10 * Fps, "the claim button never came up");
        session.Tap(GameSession.PointOn(claim));
        garage.WaitForGarage("the restart after the claim");

        loaded.AssertRestored(CourseState.Capture());
        loaded.AssertStillButTheRotators(session);
        Assert.Empty(session.Errors);
    }

    [Fact]
    public void A_restart_in_the_middle_of_an_explosion_puts_every_part_back_and_plays_nothing_more()
    {
        Seed(flyThroughPlayed: true);
        garage.BootToGarage();
        var loaded = CourseState.Capture();

        CommonUtility.StartGame();
        session.RunUntil(() => session.Status == GameStatus.Ready, 30 * Fps, "the start never reached the ready screen");
        session.HoldThroughTheRun();
        session.RunUntil(() => session.Status == GameStatus.CarEngineStarted, 2 * Fps, "the press did not start the engine");
        session.RunUntil(() => UIUtility.GetForm<InGameForm>(FormType.InGameForm)?.SkipButton is { } skip && skip.GameObject.ActiveInHierarchy, Fps, "the in-run form has no skip button");
        InGameForm inGame = UIUtility.GetForm<InGameForm>(FormType.InGameForm)!;
        session.RunSeconds(1f);

        var bodies = FindAll<DynamicBreakableObjectRoot>();
        foreach (DynamicBreakableObjectRoot body in bodies)
            body.Break();
        foreach (BreakableItemGroup group in FindAll<BreakableItemGroup>())
            group.ActiveObstacle();
        session.RunSeconds(0.2f);
        Assert.All(bodies, body => Assert.NotNull(body.explosionCancellation));
        Assert.Contains(bodies, body => body.explosionFxs.Exists(fx => fx.IsPlaying) && body.explosionFxs.Exists(fx => !fx.IsPlaying));

        session.Tap(GameSession.PointOn(inGame.SkipButton!.GameObject));
        session.RunUntil(() => session.Statuses.Contains(GameStatus.Loading), 2 * Fps, "the skip did not restart");
        garage.WaitForGarage("the restart after the skip");
        loaded.AssertRestored(CourseState.Capture());
        Assert.All(bodies, body => Assert.Null(body.explosionCancellation));

        // The cancelled sequences play none of their remaining effects.
        for (int frame = 0; frame < 2 * Fps; frame++)
        {
            session.RunFrames(1);
            foreach (DynamicBreakableObjectRoot body in bodies)
                Assert.DoesNotContain(body.explosionFxs, fx => fx.IsPlaying);
        }
        loaded.AssertRestored(CourseState.Capture());
        Assert.Empty(session.Errors);
    }

    [Fact]
    public void A_car_change_while_the_train_runs_and_bodies_burst_leaves_the_course_as_loaded()
    {
        Seed(flyThroughPlayed: false);
        garage.BootToGarage();
        var loaded = CourseState.Capture();

        // The first visit's fly-through starts the train; it is still running on the ready screen.
        CommonUtility.StartGame();
        session.RunUntil(() => session.Status == GameStatus.Ready, 30 * Fps, "the start never reached the ready screen");
        Train train = Find<Train>();
        Assert.True(train.IsStartMovement);
        Assert.NotEqual(train.startPoint!.Position, train.trainRoot!.Position);
        foreach (DynamicBreakableObjectRoot body in FindAll<DynamicBreakableObjectRoot>())
            body.Break();
        foreach (BreakableItemGroup group in FindAll<BreakableItemGroup>())
            group.ActiveObstacle();
        session.RunSeconds(0.3f);

        CommonUtility.ChangePlayerCar(2);
        garage.WaitForGarage("the car change");
        Assert.Equal("Car_2", GameSession.FindCar().Name);
        loaded.AssertRestored(CourseState.Capture());
        loaded.AssertStillButTheRotators(session);
        Assert.Empty(session.Errors);
    }

    private void Seed(bool flyThroughPlayed)
    {
        CourseTwoSave.Seed(session, "Level_01", partLevel: 0, data => data.UnlockCar(2));
        if (flyThroughPlayed)
            CourseTwoSave.MarkFlyThroughPlayed(session);
    }

    /// <summary>Puts the car at <paramref name="position"/>, turned by <paramref name="rotation"/>, moving at <paramref name="velocity"/>.</summary>
    private static void PlaceCar(Vector3 position, Vector3 velocity, Quaternion rotation)
    {
        Rigidbody car = GameSession.FindCar().Rigidbody;
        car.Transform.SetPositionAndRotation(position, rotation);
        car.Teleport();
        car.Velocity = velocity;
        car.AngularVelocity = Vector3.Zero;
    }

    private static DynamicBreakableObjectRoot BodyOn(Transform root)
    {
        var bodies = new List<DynamicBreakableObjectRoot>();
        root.GetComponentsInChildren(bodies);
        return Assert.Single(bodies);
    }

    private static T Find<T>()
        where T : Component => FindAll<T>().First();

    private static List<T> FindAll<T>()
        where T : Component => CourseState.All<T>();
}

/// <summary>
/// What a restart must put back, read from the loaded course: where every hazard's moved root stands, each breakable
/// part's parent and pose, each stack item's pose, the course's bodies, the hazards' and obstacles' switches, and which
/// hazard effects play.
/// </summary>
internal sealed class CourseState
{
    private const float Tolerance = 1e-4f;

    private readonly List<(string Name, Transform Root, Vector3 Position)> roots = new();
    private readonly List<(Transform Part, Transform Parent, Vector3 Position, Vector3 LocalPosition, Quaternion LocalRotation)> parts = new();
    private readonly List<(Transform Item, Vector3 LocalPosition, Quaternion LocalRotation)> items = new();
    private readonly List<(string Name, bool Value)> switches = new();
    private readonly List<(ParticleSystem Fx, bool Playing)> effects = new();
    private readonly List<(RotateObject Rotator, Quaternion Rotation)> rotators = new();

    public int BodyCount { get; private set; }

    /// <summary>Every component of <typeparamref name="T"/> in the loaded course scene, inactive objects included.</summary>
    public static List<T> All<T>()
        where T : Component
    {
        var all = new List<T>();
        var sceneRoots = new List<GameObject>();
        Map.Current!.GameObject.Scene.GetRootGameObjects(sceneRoots);
        foreach (GameObject root in sceneRoots)
            root.GetComponentsInChildren(all, includeInactive: true);
        return all;
    }

    public static CourseState Capture()
    {
        var state = new CourseState();
        state.BodyCount = All<Rigidbody>().Count;
        foreach (DynamicObject hazard in All<DynamicObject>())
        {
            Transform root = HazardTouchRecorder.MovedRoot(hazard)!;
            state.roots.Add(($"{hazard.GetType().Name} '{hazard.GameObject.Path}'", root, root.Position));
            state.switches.Add(($"{hazard.GameObject.Path} enabled", hazard.Enabled));
            state.switches.Add(($"{hazard.GameObject.Path} started", hazard.IsStartMovement));
            if (hazard is RotateObject rotator)
                state.rotators.Add((rotator, root.Rotation));
            if (hazard is VantorPlane plane)
            {
                state.AddEffects(plane.nitrogenFxs);
                state.AddEffects([plane.smokeFx!]);
            }
        }
        foreach (DynamicBreakableObjectRoot body in All<DynamicBreakableObjectRoot>())
        {
            state.switches.Add(($"{body.GameObject.Path} enabled", body.Enabled));
            state.switches.Add(($"{body.GameObject.Path} broken", body.IsBreak));
            foreach (Behaviour behaviour in body.disableScriptsWhenBreak)
                state.switches.Add(($"{behaviour.GameObject.Path} {behaviour.GetType().Name} enabled", behaviour.Enabled));
            foreach (GameObject part in body.breakablePartRootGameObjects)
                state.parts.Add((part.Transform, part.Transform.Parent!, part.Transform.Position, part.Transform.LocalPosition, part.Transform.LocalRotation));
            state.AddEffects(body.explosionFxs);
        }
        foreach (BreakableItemGroup group in All<BreakableItemGroup>())
        {
            state.switches.Add(($"{group.GameObject.Path} active", group.IsActive));
            foreach (GameObject item in group.breakableGameObjects)
                state.items.Add((item.Transform, item.Transform.LocalPosition, item.Transform.LocalRotation));
            foreach (Rigidbody body in group.breakablePartsRigidbodies)
                state.switches.Add(($"{body.GameObject.Path} kinematic", body.IsKinematic));
            foreach (Collider collider in group.breakablePartsColliders)
                state.switches.Add(($"{collider.GameObject.Path} collider on", collider.Enabled));
        }
        return state;
    }

    /// <summary>Whether <paramref name="now"/> shows the course as this load did.</summary>
    public void AssertRestored(CourseState now)
    {
        Assert.True(BodyCount == now.BodyCount, $"{now.BodyCount} bodies in the course, not {BodyCount} as loaded");
        for (int i = 0; i < roots.Count; i++)
            AssertClose(roots[i].Position, roots[i].Root.Position, roots[i].Name);
        foreach ((Transform part, Transform parent, Vector3 position, Vector3 localPosition, Quaternion localRotation) in parts)
        {
            string name = $"part '{part.GameObject.Path}'";
            Assert.Same(parent, part.Parent);
            Assert.Null(part.GetComponent<Rigidbody>());
            AssertClose(localPosition, part.LocalPosition, name);
            AssertClose(localRotation, part.LocalRotation, name);
            AssertClose(position, part.Position, name);
        }
        foreach ((Transform item, Vector3 localPosition, Quaternion localRotation) in items)
        {
            AssertClose(localPosition, item.LocalPosition, $"item '{item.GameObject.Path}'");
            AssertClose(localRotation, item.LocalRotation, $"item '{item.GameObject.Path}'");
        }
        Assert.Equal(switches, now.switches);
        foreach ((ParticleSystem fx, bool playing) in effects)
        {
            Assert.True(fx.IsPlaying == playing, $"effect '{fx.GameObject.Path}' {(fx.IsPlaying ? "plays" : "is stopped")}, unlike at load");
            if (!playing)
                Assert.Equal(0, fx.ParticleCount);
        }
    }

    /// <summary>Two seconds on: every hazard still where it was loaded, the rotators turning.</summary>
    public void AssertStillButTheRotators(GameSession session)
    {
        Quaternion[] before = rotators.Select(r => r.Rotator.rotateRoot!.Rotation).ToArray();
        session.RunSeconds(2f);
        for (int i = 0; i < roots.Count; i++)
            AssertClose(roots[i].Position, roots[i].Root.Position, roots[i].Name + " before its start event");
        for (int i = 0; i < rotators.Count; i++)
        {
            float turned = Angle(before[i], rotators[i].Rotator.rotateRoot!.Rotation);
            Assert.True(turned > 10f, $"'{rotators[i].Rotator.GameObject.Path}' turned only {turned:F1}° in 2 s");
        }
    }

    private void AddEffects(IEnumerable<ParticleSystem> fxs)
    {
        foreach (ParticleSystem fx in fxs)
            effects.Add((fx, fx.IsPlaying));
    }

    private static void AssertClose(Vector3 expected, Vector3 actual, string what) =>
        Assert.True(Vector3.Distance(expected, actual) <= Tolerance, $"{what} stands at {actual}, not at {expected} as loaded");

    private static void AssertClose(Quaternion expected, Quaternion actual, string what)
    {
        // q and -q are the same turn.
        Quaternion same = Quaternion.Dot(expected, actual) < 0f ? -actual : actual;
        Vector4 difference = new Vector4(same.X, same.Y, same.Z, same.W) - new Vector4(expected.X, expected.Y, expected.Z, expected.W);
        float largest = MathF.Max(MathF.Max(MathF.Abs(difference.X), MathF.Abs(difference.Y)), MathF.Max(MathF.Abs(difference.Z), MathF.Abs(difference.W)));
        Assert.True(largest <= Tolerance, $"{what} is turned to {actual}, not {expected} as loaded");
    }

    private static float Angle(Quaternion a, Quaternion b) =>
        2f * MathF.Acos(MathF.Min(1f, MathF.Abs(Quaternion.Dot(a, b)))) * (180f / MathF.PI);
}
