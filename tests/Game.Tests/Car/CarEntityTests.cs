/*
 * Checks how a car turns physics contacts into game events, which layers it meets, and whether a
 * shipped template survives being hidden and shown again. Single rules are tested on the car built
 * in code by calling the entity directly; the behaviour of many hulls and the pooling need the
 * templates. Listeners are subscribed before the contact and read after frames have run, since the
 * event hub delivers to them during the test's frames. CountHulls and Describe reduce a car to a
 * number and a text that can be compared.
 */
using CrashCourse.Engine.Physics;

namespace CrashCourse.Game.Tests.Car;

[Collection(HostCollection.Name)]
public sealed class CarEntityTests : IDisposable
{
    private readonly CarStage stage = new();

    public void Dispose() => stage.Dispose();

    /// <summary>
    /// A layer match alone is not enough: a solid box gives nothing, and on the GameTrigger layer a
    /// missing GameTrigger component suppresses the general trigger event too. A sphere on the
    /// camera layer still fires, but with a null payload, because that event carries a box.
    /// </summary>
    public static TheoryData<string, int, bool, bool, string> TriggerCases => new()
    {
        // kind, layer, is trigger, with a GameTrigger, the events delivered (C camera switch with box, c without, G game trigger, T trigger)
        { "box", GameLayer.GameTrigger, false, true, "" },
        { "box", GameLayer.CameraSwitchTrigger, true, false, "C T" },
        { "sphere", GameLayer.CameraSwitchTrigger, true, false, "c T" },
        { "box", GameLayer.GameTrigger, true, true, "G T" },
        { "box", GameLayer.GameTrigger, true, false, "" },
        { "box", GameLayer.CarDestroyer, true, false, "T" },
    };

    [Theory]
    [MemberData(nameof(TriggerCases))]
    public void A_trigger_contact_fires_the_events_of_its_layer_in_order(string kind, int layer, bool isTrigger, bool withGameTrigger, string expected)
    {
        CarEntity car = stage.BuildCar();
        var volume = new GameObject("Volume") { Layer = layer };
        // Far above the car, so physics does not report the volume as well and the events come
        // from the direct call alone.
        volume.Transform.Position = new Vector3(0f, 50f, 0f);
        Collider collider = kind == "box" ? volume.AddComponent<BoxCollider>() : volume.AddComponent<SphereCollider>();
        collider.IsTrigger = isTrigger;
        GameTrigger? gameTrigger = withGameTrigger ? volume.AddComponent<GameTrigger>() : null;
        stage.Listen(GameEventID.OnCameraSwitchTriggerEnter, GameEventID.OnGameTriggerEnter, GameEventID.OnTriggerEnter);

        car.HandleTriggerEnter(collider);
        stage.RunFrames();

        var seen = new List<string>();
        // Heard keeps delivery order, so the joined text checks order as well as content. A
        // question mark shows that the right event carried the wrong object.
        foreach (var (id, payload) in stage.Heard)
        {
            if (id == GameEventID.OnCameraSwitchTriggerEnter)
                seen.Add(payload is null ? "c" : "C");
            else if (id == GameEventID.OnGameTriggerEnter)
                seen.Add(ReferenceEquals(payload, gameTrigger) ? "G" : "G?");
            else
                seen.Add(ReferenceEquals(payload, collider) ? "T" : "T?");
        }
        Assert.Equal(expected, string.Join(' ', seen));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_car_of_many_hulls_enters_a_launch_trigger_once_held_or_free(bool held)
    {
        CarStage.Ground();
        stage.Listen(GameEventID.OnGameTriggerEnter, GameEventID.OnTriggerEnter);
        CarEntity car = stage.ShowTemplate("Car_1");
        // Void still meets the trigger layer but no solid on Default, so a held car must give the
        // same events as a free one.
        if (held)
            car.SetAllPartLayer(GameLayer.Void);
        CarStage.TriggerBox(GameLayer.GameTrigger, new Vector3(0f, 1f, 0f), new Vector3(6f, 3f, 8f), GameTriggerType.EnableNitrogen);

        stage.RunFrames(20);

        // Guards the count below: with a single hull, entering once would prove nothing. Three
        // hulls reported separately would give 3 × 2 = 6 events instead of 2.
        Assert.True(CountHulls(car) >= 3);
        Assert.Equal(2, stage.Heard.Count);
        Assert.Equal([GameEventID.OnGameTriggerEnter, GameEventID.OnTriggerEnter], stage.Heard.ConvertAll(h => h.Id));
    }

    [Fact]
    public void A_car_landing_on_its_roof_enters_the_ground_once_then_stays_with_its_contacts()
    {
        GameObject ground = CarStage.Ground();
        CarEntity car = stage.ShowTemplate("Car_1");
        // Turned half a circle about Z and lifted to 1.4, so the car drops onto its roof rather
        // than its wheels.
        car.Transform.SetPositionAndRotation(new Vector3(0f, 1.4f, 0f), MathUtility.Euler(0f, 0f, 180f));
        var enters = new List<GameObject>();
        var stays = new List<(GameObject Other, int Contacts)>();
        CarStage.Hub.Subscribe(GameEventID.OnCarCollisionEnter, (_, e) => enters.Add(((OnCarCollisionEnterEventArgs)e).collision!.GameObject));
        CarStage.Hub.Subscribe(GameEventID.OnCarCollisionStay, (_, e) =>
        {
            CarCollisionRecord c = ((OnCarCollisionStayEventArgs)e).collision!;
            // Stores the object and the count as they stand at delivery, so the checks do not
            // depend on the record afterwards.
            stays.Add((c.GameObject, c.ContactCount));
        });

        stage.RunFrames(90);
        int staysBefore = stays.Count;
        // Room for the next 30 entries is made beforehand; otherwise the growth of this list would
        // be counted as an allocation of the collision path.
        stays.Capacity = stays.Count + 100;
        // Counts bytes allocated on this thread, so the measured stretch must hold nothing but the
        // frames.
        long before = GC.GetAllocatedBytesForCurrentThread();
        stage.RunFrames(30);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // A resting car reports exactly one stay per frame, however many of its hulls or contacts
        // touch the ground.
        Assert.Equal(staysBefore + 30, stays.Count);
        Assert.Equal(0, allocated);
        Assert.Same(ground, Assert.Single(enters));
        Assert.True(stays.Count > 10);
        Assert.All(stays, s => Assert.True(s.Other == ground && s.Contacts > 0));
    }

    [Fact]
    public void A_held_car_meets_triggers_but_no_solid()
    {
        stage.BuildCar();

        Assert.False(PhysicsLayers.GetCollision(GameLayer.Void, GameLayer.Default));
        Assert.True(PhysicsLayers.GetCollision(GameLayer.Void, GameLayer.GameTrigger));
        Assert.True(PhysicsLayers.GetCollision(GameLayer.Car, GameLayer.GameTrigger));
        Assert.True(PhysicsLayers.GetCollision(GameLayer.Void, GameLayer.CameraSwitchTrigger));
        Assert.True(PhysicsLayers.GetCollision(GameLayer.Car, GameLayer.Default));
        Assert.False(PhysicsLayers.GetCollision(GameLayer.CarTrigger, GameLayer.Default));
    }

    [Fact]
    public void Parts_layers_follow_the_parts_own_activity_also_while_the_car_is_hidden()
    {
        CarEntity car = stage.BuildCar();
        GameObject chassis = car.PartsGameObjects[0];
        var variant = new GameObject("Variant") { Layer = GameLayer.Car };
        variant.Transform.SetParent(chassis.Transform, false);
        // This object is active itself but sits under an inactive variant. It must keep its layer,
        // so the walk may not go below an inactive part.
        var inside = new GameObject("Inside") { Layer = GameLayer.Car };
        inside.Transform.SetParent(variant.Transform, false);
        variant.SetActive(false);
        // With the root off, nothing below it is active in the hierarchy. The chassis must change
        // layer all the same, so the rule has to look at each part's own flag.
        car.GameObject.SetActive(false);

        car.SetAllPartLayer(GameLayer.Void);

        Assert.Equal((GameLayer.Void, GameLayer.Car, GameLayer.Car), (chassis.Layer, variant.Layer, inside.Layer));
    }

    [Theory]
    [InlineData("Car_1")]
    [InlineData("Car_2")]
    [InlineData("Car_3")]
    public void A_car_template_shows_hides_and_shows_again_the_same(string entity)
    {
        CarEntity car = stage.ShowTemplate(entity);
        string first = Describe(car);
        Assert.DoesNotContain(stage.Log.Lines, l => l.Level >= LogLevel.Warning);
        Assert.NotNull(car.CarSetting);
        Assert.True(car.Rigidbody.Mass > 500f);
        Assert.True(car.Rigidbody.CenterOfMass.Y < car.PartsGameObjects[0].Transform.LocalPosition.Y, "the centre of mass sits below the chassis centre");
        Assert.Empty(car.MainCarPartGameObjects.Intersect(car.DroppablePartsGameObjects));
        Assert.All(car.PartsGameObjects, p => Assert.Same(car.PartsRootTransform, p.Transform.Parent));
        Assert.Equal(2, car.FrontWheelColliders.Length);
        Assert.Equal(2, car.RearWheelTransforms.Length);
        Assert.NotNull(car.NitrogenPointTrans);
        Assert.NotNull(car.PartStageRoot);
        var flames = new List<Engine.Rendering.ParticleSystem>();
        car.GetNitrogenFxs(1, ref flames!);
        Assert.NotEmpty(flames);

        EntityUtility.HideEntity(car.Entity!);
        stage.RunFrames();
        Assert.False(car.GameObject.ActiveSelf);
        // The car is taken from the second show instead of assuming the same instance. State left
        // over from the first use would appear as a difference in the text.
        car = stage.ShowTemplate(entity);

        Assert.Equal(first, Describe(car));
    }

    private static int CountHulls(CarEntity car)
    {
        int count = 0;
        foreach (GameObject part in car.PartsGameObjects)
        {
            // The pattern also rejects null, so parts without a hull are skipped along with those
            // whose hull is disabled.
            if (part.GetComponent<ConvexHullCollider>() is { Enabled: true })
                count++;
        }
        return count;
    }

    /// <summary>
    /// Covers mass, centre of mass, layers, hull state and local positions in list order, so a
    /// reordered part also counts as a change. A part without a hull leaves its two hull fields
    /// empty instead of throwing.
    /// </summary>
    private static string Describe(CarEntity car)
    {
        var text = new System.Text.StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"mass {car.Rigidbody.Mass} com {car.Rigidbody.CenterOfMass} layer {car.GameObject.Layer};");
        foreach (GameObject part in car.PartsGameObjects)
        {
            var hull = part.GetComponent<ConvexHullCollider>();
            text.Append(CultureInfo.InvariantCulture, $" {part.Name}@{part.Layer}:{hull?.Enabled}:{hull?.Points.Length}:{part.Transform.LocalPosition}");
        }
        return text.ToString();
    }
}
