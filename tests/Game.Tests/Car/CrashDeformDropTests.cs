/*
 * Checks what a crash does to a car: the deform handler dents meshes and the drop handler turns
 * parts into loose bodies. A test builds a car through CrashFixture, attaches the handlers it
 * needs, reports an impact with a chosen velocity and contact point, and runs frames before it
 * looks at the outcome. Handlers must be attached before the impact. Where a mesh is dented, the
 * clock is first run to 0.2. Results that depend on chance are fixed by seeding the shared random
 * source.
 */
using CrashCourse.Engine.Physics;
using CrashCourse.Engine.Rendering;
using CrashCourse.Framework;

namespace CrashCourse.Game.Tests.Car;

/// <summary>
/// Kept in the shared collection so these tests do not run in parallel with the others in it: the
/// random seed and the framework entry are static, and another test's draws would change the
/// outcome here.
/// </summary>
[Collection(HostCollection.Name)]
public sealed class CrashDeformDropTests : IDisposable
{
    // The panel sits at the parts root + (0, 1, 2); the contact point is its first vertex.
    private static readonly Vector3 PanelOrigin = new(0f, 1f, 2f);

    private readonly CarStage stage = new();

    public void Dispose() => stage.Dispose();

    /// <summary>
    /// The limit is inclusive: a speed of exactly 10 acts and 9.99 does not. Both handlers are
    /// attached, so one case shows that they share the same threshold.
    /// </summary>
    [Theory]
    [InlineData(10f, true)]
    [InlineData(9.99f, false)]
    public void An_impact_at_the_minimum_speed_dents_and_drops_and_just_below_does_neither(float speed, bool acts)
    {
        CarEntity car = CrashFixture.CrashCar(stage, 1, false, PanelOrigin);
        GameObject loose = car.droppablePartsGameObjects[0];
        GameObject body = CrashFixture.AddPart(car, "Body", PanelOrigin);
        MeshFilter filter = CrashFixture.AddDeformableMesh(car, body, Panel());
        car.AddComponent(new CarCollisionDropHandler());
        car.AddComponent(new CarCollisionDeformHandler());
        // Vertex 2 lies 0.1 from the contact on the side the impact heads for, so a dent moves it.
        // Vertex 0 is the contact itself and would stay put even in a valid dent.
        Vector3 before = filter.Mesh!.Vertices[2];
        CrashFixture.RunUntil(stage, 0.2);

        CrashFixture.Impact(car, CrashFixture.Wall(), new Vector3(0f, 0f, -speed), body.Transform.Position);
        stage.RunFrames();

        Assert.Equal(acts, filter.Mesh!.Vertices[2] != before);
        Assert.Equal(acts, loose.Transform.Parent is null);
    }

    [Fact]
    public void The_vertex_rule_moves_only_vertices_inside_the_radius_along_the_impact()
    {
        CarEntity car = CrashFixture.CrashCar(stage, 1, false);
        GameObject part = CrashFixture.AddPart(car, "Body", PanelOrigin);
        MeshFilter filter = CrashFixture.AddDeformableMesh(car, part, Panel());
        car.AddComponent(new CarCollisionDeformHandler());
        // Cloned because a handler that writes into the mesh's own array would otherwise leave the
        // test comparing that array with itself.
        Vector3[] original = (Vector3[])filter.Mesh!.Vertices.Clone();
        CrashFixture.RunUntil(stage, 0.2);

        // R 0.2, largest shift 0.3; v points along −Z from the contact at vertex 0.
        CrashFixture.Impact(car, CrashFixture.Wall(), new Vector3(0f, 0f, -12f), part.Transform.TransformPoint(original[0]));
        stage.RunFrames();

        // The expected numbers fit a falloff of f = 1 − (d/R)². For vertex 2 that is 1 −
        // (0.1/0.2)² = 0.75, and 0.75 × 0.3 gives a shift of 0.225 along −Z. At d = 0.2 it reaches
        // zero, so vertex 1 stays within rounding.
        Vector3[] now = filter.Mesh!.Vertices;
        Assert.Equal(original[0], now[0]);                                   // at p: u is zero
        Assert.True(Vector3.Distance(original[1], now[1]) < 1e-5f);          // at d = R: f = 0
        Assert.True(Vector3.Distance(original[2] + new Vector3(0f, 0f, -0.225f), now[2]) < 1e-5f); // d 0.1: f 0.75
        Assert.Equal(original[3], now[3]);                                   // u · v < 0
        Assert.Equal(original[4], now[4]);                                   // outside R

        // Removing the handler must restore the mesh exactly, so a dent does not outlive the
        // component that made it.
        car.RemoveComponent(EntityComponentID.CarCollisionDeformHandler);
        Assert.Equal(original, filter.Mesh!.Vertices);
    }

    [Fact]
    public void Two_impacts_a_twentieth_of_a_second_apart_dent_once_but_drop_twice()
    {
        // Two loose parts 0.3 apart, both close to the contact, so the dropped set is able to
        // reach two.
        CarEntity car = CrashFixture.CrashCar(stage, 1, false, PanelOrigin, PanelOrigin + new Vector3(0.3f, 0f, 0f));
        GameObject body = CrashFixture.AddPart(car, "Body", PanelOrigin);
        MeshFilter filter = CrashFixture.AddDeformableMesh(car, body, Panel());
        car.AddComponent(new CarCollisionDropHandler());
        car.AddComponent(new CarCollisionDeformHandler());
        var drop = (CarCollisionDropHandler)car.GetComponent(EntityComponentID.CarCollisionDropHandler)!;
        CrashFixture.RunUntil(stage, 0.2);
        Vector3 contact = body.Transform.Position;

        CrashFixture.Impact(car, CrashFixture.Wall(), new Vector3(0f, 0f, -12f), contact);
        stage.RunFrames();
        Vector3 afterFirst = filter.Mesh!.Vertices[2];
        // With the frame already run after the first impact this makes three frames between the
        // two, the twentieth of a second in the test's name.
        stage.RunFrames(2);
        CrashFixture.Impact(car, CrashFixture.Wall(), new Vector3(0f, 0f, -12f), contact);
        stage.RunFrames();

        Assert.Equal(afterFirst, filter.Mesh!.Vertices[2]);
        Assert.Equal(2, drop.DroppedPartGameObjectSet.Count);
    }

    [Fact]
    public void A_draw_of_two_walks_every_part_and_drops_only_the_one_near_a_contact()
    {
        // The contact is 0.9 above the third part and more than 4 from the other two, so distance
        // alone decides which one may fall.
        CarEntity car = CrashFixture.CrashCar(stage, 2, false, new Vector3(-3f, 1f, 0f), new Vector3(3f, 1f, 0f), new Vector3(0f, 1f, 3f));
        GameObject near = car.droppablePartsGameObjects[2];
        car.AddComponent(new CarCollisionDropHandler());

        CrashFixture.Impact(car, CrashFixture.Wall(), new Vector3(0f, 0f, -15f), near.Transform.Position + new Vector3(0f, 0.9f, 0f));
        stage.RunFrames();

        var drop = (CarCollisionDropHandler)car.GetComponent(EntityComponentID.CarCollisionDropHandler)!;
        // Parts are examined in shuffled order, so the near one may come last; finding it for
        // certain takes a walk over all three. The far two are examined and left on the car.
        Assert.Equal([near], drop.DroppedPartGameObjectSet);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void A_draw_of_zero_examines_only_the_first_part_of_the_shuffled_order(int nearIndex, bool drops)
    {
        CarEntity car = CrashFixture.CrashCar(stage, 0, false, new Vector3(-3f, 1f, 0f), new Vector3(3f, 1f, 0f), new Vector3(0f, 1f, 3f));
        car.AddComponent(new CarCollisionDropHandler());
        // A copy, so that predicting the order does not rearrange the car's own list.
        var order = new List<GameObject>(car.droppablePartsGameObjects);
        // The same seed and the same shuffle call give the order the handler will use. The
        // prediction holds only while the handler's shuffle is the first thing to draw from the
        // source after seeding.
        UniformRandom.Seed(7);
        CommonUtility.ShuffleArray(order, 0);
        GameObject near = order[nearIndex];
        var dropped = new List<GameObject?>();
        CarStage.Hub.Subscribe(GameEventID.OnCarPartDropped, (_, e) => dropped.Add(((OnCarPartDroppedEventArgs)e).droppedGameObject));

        // Seeded again directly before the impact, because the shuffle above has moved the source
        // on. A draw placed between this line and the handler's shuffle would change the order.
        UniformRandom.Seed(7);
        CrashFixture.Impact(car, CrashFixture.Wall(), new Vector3(0f, 0f, -15f), near.Transform.Position);
        // The second frame leaves time for the part-dropped event, which is raised while the
        // impact is being handled.
        stage.RunFrames(2);

        // Index 0 is examined and falls. Index 1 stays although the contact is right on it,
        // because a draw of zero ends the walk after one part.
        Assert.Equal(drops ? [near] : [], dropped);
    }

    [Fact]
    public void A_dropped_wheel_is_a_loose_body_on_Default_flying_with_the_car_never_downward()
    {
        CarEntity car = CrashFixture.CrashCar(stage, 1, false);
        GameObject wheel = car.frontWheelTransforms[0].GameObject;
        wheel.Transform.LocalPosition = new Vector3(-0.75f, 0.35f, 1.3f);
        // A child of the wheel, there to show that the change to the Default layer reaches the
        // whole subtree and not just the dropped object.
        var hub = new GameObject("Hub") { Layer = GameLayer.Car };
        hub.Transform.SetParent(wheel.Transform, false);
        var tyre = wheel.AddComponent<BoxCollider>();
        tyre.Size = new Vector3(0.3f, 0.7f, 0.7f);
        // Off while the wheel is mounted; the drop has to switch it on, or the loose wheel would
        // have nothing to collide with.
        tyre.Enabled = false;
        car.partsGameObjects.Add(wheel);
        car.droppablePartsGameObjects.Add(wheel);
        car.AddComponent(new CarCollisionDropHandler());
        // The downward part shows the clamp: x and z pass to the loose wheel unchanged, while −4
        // becomes 0, so the expected velocity is (1, 0, 12).
        car.Rigidbody.Velocity = new Vector3(1f, -4f, 12f);
        stage.RunFrames(2);

        CrashFixture.Impact(car, CrashFixture.Wall(), new Vector3(0f, 0f, -15f), wheel.Transform.Position);
        stage.RunFrames();

        Rigidbody body = Assert.IsType<Rigidbody>(wheel.GetComponent<Rigidbody>());
        Assert.Null(wheel.Transform.Parent);
        Assert.Equal(GameLayer.Default, wheel.Layer);
        Assert.Equal(GameLayer.Default, hub.Layer);
        Assert.True(tyre.Enabled);
        Assert.Same(body, tyre.AttachedRigidbody);
        // The wheel collider at the same index goes off with the dropped wheel, so the car no
        // longer rides on it; its neighbour keeps working.
        Assert.False(car.frontWheelColliders[0].Enabled);
        Assert.True(car.frontWheelColliders[1].Enabled);
        Assert.Equal(new Vector3(1f, 0f, 12f), body.Velocity);
        Assert.Equal(RigidbodyInterpolation.Interpolate, body.Interpolation);
        Assert.Equal(7f, body.MaxAngularVelocity);
        // 0.3 × 0.7 × 0.7 m at 100 kg/m³.
        Assert.Equal(14.7f, body.Mass, 3);
    }

    [Fact]
    public void A_fresh_loose_part_touching_its_own_car_is_no_impact()
    {
        // The drop's random spin decides whether the part swings back into the chassis; this seed makes it.
        UniformRandom.Seed(1);
        // Built after seeding, so draws made from here up to the drop are part of the sequence.
        // Adding or removing one changes the spin and may call for another seed.
        CarEntity car = CrashFixture.CrashCar(stage, 1, false, new Vector3(0f, 0.9f, 1.6f));
        GameObject part = car.droppablePartsGameObjects[0];
        ContactProbe probe = part.AddComponent<ContactProbe>();
        car.AddComponent(new CarCollisionDropHandler());
        var enters = new List<GameObject>();
        var stays = new List<GameObject>();
        CarStage.Hub.Subscribe(GameEventID.OnCarCollisionEnter, (_, e) => enters.Add(((OnCarCollisionEnterEventArgs)e).collision!.GameObject));
        CarStage.Hub.Subscribe(GameEventID.OnCarCollisionStay, (_, e) => stays.Add(((OnCarCollisionStayEventArgs)e).collision!.GameObject));

        BoxCollider wall = CrashFixture.Wall();
        CrashFixture.Impact(car, wall, new Vector3(0f, 0f, -15f), part.Transform.Position);
        stage.RunFrames(10);

        // Guards the checks below: if the loose part touched nothing, they would pass without
        // testing anything.
        Assert.True(probe.Enters > 0, "the loose part never touched the chassis");
        // The wall is the one entry allowed, from the impact that caused the drop. The car's own
        // part must show up neither here nor among the stays.
        Assert.Equal([wall.GameObject], enters);
        Assert.DoesNotContain(part, stays);
    }

    [Fact]
    public void Detach_removes_the_loose_bodies_and_keeps_the_dropped_set()
    {
        CarEntity car = CrashFixture.CrashCar(stage, 1, false, new Vector3(0f, 1f, 3f));
        GameObject part = car.droppablePartsGameObjects[0];
        car.AddComponent(new CarCollisionDropHandler());
        // Fetched before the removal, since the car no longer hands the handler out afterwards and
        // its set is read at the end.
        var drop = (CarCollisionDropHandler)car.GetComponent(EntityComponentID.CarCollisionDropHandler)!;
        CrashFixture.Impact(car, CrashFixture.Wall(), new Vector3(0f, 0f, -15f), part.Transform.Position);
        stage.RunFrames();
        Vector3 lying = part.Transform.Position;

        // Removal takes away the added body and switches the collider off, but does not put the
        // part back: it stays unparented where it lay, and the set still names it.
        car.RemoveComponent(EntityComponentID.CarCollisionDropHandler);

        Assert.Null(part.GetComponent<Rigidbody>());
        Assert.False(part.GetComponent<BoxCollider>()!.Enabled);
        Assert.Null(part.Transform.Parent);
        Assert.Equal(lying, part.Transform.Position);
        Assert.Equal([part], drop.DroppedPartGameObjectSet);
        Assert.True(car.ContainComponent(EntityComponentID.CarPartsReset));
    }

    // Local vertices of the test panel: 0 is the contact, 1 at R along X, 2 and 3 0.1 m behind and before it
    // along Z, 4 outside the radius.
    private static Vector3[] Panel() =>
    [
        Vector3.Zero,
        new(0.2f, 0f, 0f),
        new(0f, 0f, -0.1f),
        new(0f, 0f, 0.1f),
        new(0f, 0.5f, 0f),
    ];

    /// <summary>Counts the physics contacts its own body starts.</summary>
    private sealed class ContactProbe : PhysicsBehaviour
    {
        public int Enters { get; private set; }

        protected override void OnCollisionEnter(Collision collision) => Enters++;
    }
}
