/*
 * Crashes, explodes and resets cars on a CarStage and checks what is left of them. Impacts are
 * made by hand through CrashFixture and arrive at the next frame, so a test queues one, runs
 * frames and then reads the result. The reset test turns the whole car into sorted text lines with
 * Describe, Walk and Collect, and compares the lines from the first show with those from the show
 * after a hide. The last test follows one collider's material through impacts on different layers.
 */
using System.Globalization;
using CrashCourse.Engine.Physics;
using CrashCourse.Framework;

namespace CrashCourse.Game.Tests.Car;

/// <summary>
/// xUnit makes a new instance for each test case, so each gets its own stage and disposes it. Tests
/// of one collection do not run in parallel, which matters because the hub and the framework entry
/// are reached through statics.
/// </summary>
[Collection(HostCollection.Name)]
public sealed class CrashExplosionResetTests : IDisposable
{
    private readonly CarStage stage = new();

    public void Dispose() => stage.Dispose();

    [Fact]
    public void A_car_at_rest_blows_its_parts_upward_in_the_cone_leaves_dropped_ones_and_stays_put()
    {
        // Minimum and maximum drop count are both 1, so the single impact can loosen one part and
        // leave two for the explosion. Gravity is on, which gives the final check that the car
        // stays put its meaning.
        CarEntity car = CrashFixture.CrashCar(stage, 1, true, new Vector3(-0.5f, 1f, 1.5f), new Vector3(0.5f, 1f, -1.5f), new Vector3(0f, 1.2f, 0f));
        GameObject dropped = car.droppablePartsGameObjects[0];
        car.AddComponent(new CarCollisionDropHandler());
        // The only contact point lies exactly on the first part, which makes that part the one
        // expected to drop.
        CrashFixture.Impact(car, CrashFixture.Wall(), new Vector3(0f, 0f, -15f), dropped.Transform.Position);
        stage.RunFrames();
        Rigidbody droppedBody = dropped.GetComponent<Rigidbody>()!;
        Vector3 droppedVelocity = droppedBody.Velocity;
        Vector3 droppedPosition = dropped.Transform.Position;
        // With the car stopped, the speeds measured below hold no motion carried over from the
        // car.
        car.Rigidbody.Velocity = Vector3.Zero;
        car.Rigidbody.AngularVelocity = Vector3.Zero;

        car.AddComponent(new CarSelfDestruction());

        // No frame runs between adding the explosion and these checks, so they see the launch
        // values before gravity or collisions can change them. The dropped part must keep its
        // body, velocity and position.
        Assert.Same(droppedBody, dropped.GetComponent<Rigidbody>());
        Assert.Equal(droppedVelocity, droppedBody.Velocity);
        Assert.Equal(droppedPosition, dropped.Transform.Position);
        Assert.False(droppedBody.DetectCollisionsContinuously);
        // Turns world up into local +Z, the axis of the cone. A part launched straight up becomes
        // (0, 0, 1), which reads as pitch 0 and yaw 0.
        Quaternion toCone = Quaternion.Inverse(MathUtility.LookRotation(Vector3.UnitY));
        foreach (GameObject part in car.partsGameObjects)
        {
            if (part == dropped)
                continue;
            Rigidbody body = Assert.IsType<Rigidbody>(part.GetComponent<Rigidbody>());
            Assert.Null(part.Transform.Parent);
            Assert.True(body.DetectCollisionsContinuously);
            Assert.Equal(RigidbodyInterpolation.Interpolate, body.Interpolation);
            Assert.Equal(7f, body.MaxAngularVelocity);
            Assert.InRange(body.Mass, CarCollisionDropHandler.LoosePartMinMass, CarCollisionDropHandler.LoosePartMaxMass);
            Vector3 v = body.Velocity;
            // The small margins here and below only absorb float rounding at the ends of the
            // allowed range.
            Assert.InRange(v.Length(), 0.8f - 1e-4f, 1.2f + 1e-4f);
            Vector3 local = Vector3.Transform(v / v.Length(), toCone);
            // Undoes a pitch-then-yaw turn of +Z, where Y is minus the sine of the pitch. A local
            // direction of (0, -0.5, 0.866) gives pitch 30 and yaw 0.
            float pitch = MathF.Asin(-local.Y) * MathUtility.Rad2Deg;
            float yaw = MathF.Atan2(local.X, local.Z) * MathUtility.Rad2Deg;
            Assert.InRange(pitch, -30.01f, 30.01f);
            Assert.InRange(yaw, -30.01f, 30.01f);
            Assert.InRange(body.AngularVelocity.Length(), 0.1f - 1e-4f, 5f + 1e-4f);
        }
        Assert.All(car.frontWheelColliders, w => Assert.False(w.Enabled));
        Assert.All(car.rearWheelColliders, w => Assert.False(w.Enabled));

        // Taken after the explosion. A body that was still dynamic would fall during the next 30
        // frames.
        Vector3 rest = car.Transform.Position;
        stage.RunFrames(30);

        Assert.True(car.Rigidbody.IsKinematic);
        Assert.Equal(rest, car.Transform.Position);
        Assert.Equal(Vector3.Zero, car.Rigidbody.Velocity);
        Assert.Equal(Vector3.Zero, car.Rigidbody.AngularVelocity);
    }

    /// <summary>
    /// Covers a drop alone, an explosion alone, and an explosion after a drop, where some parts are
    /// already loose when the rest are blown off.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void Hiding_a_crashed_car_gives_the_next_show_the_first_loads_parts_shapes_mass_and_layers(bool drop, bool explode)
    {
        CarStage.Ground();
        CarEntity car = stage.ShowTemplate("Car_1");
        // The reference must be taken before any component is added or impact fired, as everything
        // later is compared with it.
        List<string> firstLoad = Describe(car);
        car.AddComponent(new CarPartsReset());
        car.AddComponent(new CarCollisionDropHandler());
        car.AddComponent(new CarCollisionDeformHandler());
        if (drop)
        {
            // One contact on each droppable part, so the impact touches them wherever the template
            // puts them. The drop counts are the template's own here, hence the check below for at
            // least one dropped part instead of an exact number.
            var everywhere = car.droppablePartsGameObjects.ConvertAll(p => p.Transform.Position).ToArray();
            CrashFixture.Impact(car, CrashFixture.Wall(), new Vector3(0f, 0f, -20f), everywhere);
            stage.RunFrames();
            var handler = (CarCollisionDropHandler)car.GetComponent(EntityComponentID.CarCollisionDropHandler)!;
            Assert.NotEmpty(handler.DroppedPartGameObjectSet);
        }
        if (explode)
            car.AddComponent(new CarSelfDestruction());
        stage.RunFrames(10);
        // Proves the crash left a visible difference. Without it the last comparison would also
        // pass if nothing had been changed or reset.
        Assert.NotEqual(firstLoad, Describe(car));

        FrameworkEntry.Entity!.HideEntity(car.Entity!);
        stage.RunFrames();
        CarEntity again = stage.ShowTemplate("Car_1");

        // The second show must hand back the same instance, since only a reused car could carry
        // damage over.
        Assert.Same(car, again);
        Assert.Equal(firstLoad, Describe(again));
    }

    [Fact]
    public void The_End_ground_takes_the_main_parts_materials_once_and_detach_gives_them_back()
    {
        CarEntity car = CrashFixture.CrashCar(stage, 1, false);
        Collider hull = car.mainCarPartGameObjects[0].GetComponent<Collider>()!;
        var slippery = new PhysicMaterial("Slippery");
        hull.Material = slippery;
        car.AddComponent(new CarPhysicMaterialCancel());

        // An impact on another layer must leave the material alone.
        CrashFixture.Impact(car, CrashFixture.Wall(GameLayer.Default), Vector3.UnitZ, Vector3.Zero);
        stage.RunFrames();
        Assert.Same(slippery, hull.Material);

        CrashFixture.Impact(car, CrashFixture.Wall(GameLayer.End), Vector3.UnitZ, Vector3.Zero);
        stage.RunFrames();
        Assert.Null(hull.Material);

        // A fresh material shows whether a second End impact acts again: it would be cleared if it
        // did.
        var other = new PhysicMaterial("Other");
        hull.Material = other;
        CrashFixture.Impact(car, CrashFixture.Wall(GameLayer.End), Vector3.UnitZ, Vector3.Zero);
        stage.RunFrames();
        Assert.Same(other, hull.Material);

        // Detaching brings back the material held before the first End impact, even over the one
        // assigned since.
        car.RemoveComponent(EntityComponentID.CarPhysicMaterialCancel);
        Assert.Same(slippery, hull.Material);
    }

    // Every object under the car: path, layer and own activity, its colliders (enabled, owner) and wheels, every
    // part's parent and local pose, and the body's mass, inertia and kind.
    private static List<string> Describe(CarEntity car)
    {
        var lines = new List<string>
        {
            Invariant($"body mass {car.Rigidbody.Mass} inertia {car.Rigidbody.InertiaTensor} kinematic {car.Rigidbody.IsKinematic}"),
        };
        // Blown-off parts have no parent, so the walk below cannot reach them; this list still
        // does. For them the parent path prints as empty.
        foreach (GameObject part in car.partsGameObjects)
        {
            Transform t = part.Transform;
            lines.Add(Invariant($"part {part.Name} under {t.Parent?.GameObject.Path} at {Round(t.LocalPosition)} {Round(t.LocalRotation)}"));
        }
        Walk(car, car.Transform, lines);
        return lines;
    }

    // One line per object, sorted: a part put back under the parts root comes last among its siblings.
    private static void Walk(CarEntity car, Transform transform, List<string> lines)
    {
        // A separate list keeps the sort away from the body and part lines already gathered.
        var objects = new List<string>();
        Collect(car, transform, objects);
        objects.Sort(StringComparer.Ordinal);
        lines.AddRange(objects);
    }

    /// <summary>
    /// Adds one line for this object, then recurses into its children, so inactive objects are
    /// described as well.
    /// </summary>
    private static void Collect(CarEntity car, Transform transform, List<string> lines)
    {
        GameObject gameObject = transform.GameObject;
        var line = new System.Text.StringBuilder(Invariant($"{gameObject.Path} layer {gameObject.Layer} active {gameObject.ActiveSelf}"));
        var colliders = new List<Collider>();
        gameObject.GetComponents(colliders);
        foreach (Collider collider in colliders)
        {
            string owner = collider.AttachedRigidbody is null ? "none" : collider.AttachedRigidbody == car.Rigidbody ? "root" : collider.AttachedRigidbody.GameObject.Path;
            // The owner counts only while the collider is enabled; a disabled one prints "-", so a
            // differing owner there does not fail the comparison.
            line.Append(Invariant($"; {collider.GetType().Name} enabled {collider.Enabled} owner {(collider.Enabled ? owner : "-")}"));
        }
        if (gameObject.GetComponent<WheelCollider>() is { } wheel)
            line.Append(Invariant($"; wheel enabled {wheel.Enabled}"));
        var bodies = new List<Rigidbody>();
        gameObject.GetComponents(bodies);
        // A body left behind on a restored part shows up as a count of 1 where the first load had
        // 0.
        line.Append(Invariant($"; bodies {bodies.Count}"));
        lines.Add(line.ToString());
        for (int i = 0; i < transform.ChildCount; i++)
            Collect(car, transform.GetChild(i), lines);
    }

    /// <summary>
    /// Three decimals hide tiny drift from reparenting: 1.2001 and 1.2004 both print as 1.200.
    /// </summary>
    private static string Round(Vector3 v) => Invariant($"({v.X:F3}, {v.Y:F3}, {v.Z:F3})");

    private static string Round(Quaternion q) => Invariant($"({q.X:F3}, {q.Y:F3}, {q.Z:F3}, {q.W:F3})");

    /// <summary>
    /// The parameter type delays formatting until the culture is known. Pass the interpolated text
    /// directly, because a string built beforehand would already carry the current culture's
    /// decimal sign.
    /// </summary>
    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
