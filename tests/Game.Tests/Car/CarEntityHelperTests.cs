/*
 * Checks the helpers around a car entity: choosing flames and part variants by level, the reset
 * when a car is shown again, the wheel sync and the component factory. Each test builds its car
 * through the CarStage, which also runs frames and collects the log, and disposes it afterwards.
 * Row and Tag add named child objects to the car, so that the asserts can compare plain names
 * instead of object references.
 */
using CrashCourse.Engine.Physics;
using CrashCourse.Engine.Rendering;

namespace CrashCourse.Game.Tests.Car;

[Collection(HostCollection.Name)]
public sealed class CarEntityHelperTests : IDisposable
{
    private readonly CarStage stage = new();

    public void Dispose() => stage.Dispose();

    /// <summary>
    /// A row covers levels up to and including its maximum, and the first one that fits wins: with
    /// rows 2, 5 and 9, level 3 picks row 5 and level 9 still picks row 9. Level 10 is past the
    /// last row and gives an empty list, not null.
    /// </summary>
    [Theory]
    [InlineData(0, "2")]
    [InlineData(3, "5")]
    [InlineData(9, "9")]
    [InlineData(10, "")]
    public void Nitrogen_flames_come_from_the_first_row_that_reaches_the_level(int level, string expectedRow)
    {
        CarEntity car = stage.BuildCar();
        car.nitrogenConfigs = [Row(car, 2), Row(car, 5), Row(car, 9)];
        // Starts as null on purpose: the call has to create the list itself, since the assert
        // reads it without a check.
        List<ParticleSystem>? flames = null;

        car.GetNitrogenFxs(level, ref flames);

        Assert.Equal(expectedRow, string.Join(' ', flames!.ConvertAll(f => f.GameObject.Name)));
    }

    [Theory]
    [InlineData(0, "stock")]
    [InlineData(1, "stock lv1")]
    [InlineData(2, "lv2")]
    public void Part_variants_show_exactly_the_equipped_level(int level, string shown)
    {
        CarEntity car = stage.BuildCar();
        var stock = Tag<DefaultCarPartInfo>(car, "stock", 0);
        // The stock part serves several levels through this list, so at level 1 it is shown
        // together with lv1, while level 2 shows lv2 alone.
        stock.level_list = [0, 1];
        car.carPartDctionaryList = [new CarEntity.CarPartDictionary(PartType.wheel, [stock, Tag<CarPartInfo>(car, "lv1", 1), Tag<CarPartInfo>(car, "lv2", 2)])];

        car.SetPartActiveByPartInfo(PartType.wheel, level);

        var active = car.GetPartDictionaryList(PartType.wheel)!.carPartInfos.Where(i => i.GameObject.ActiveSelf).Select(i => i.GameObject.Name);
        Assert.Equal(shown, string.Join(' ', active));
        Assert.Equal(shown, string.Join(' ', car.GetCarPartByInfo(PartType.wheel, level)!.Select(i => i.GameObject.Name)));
        // The car has only a wheel dictionary, and a part type without one gives null instead of
        // an empty list.
        Assert.Null(car.GetCarPartByInfo(PartType.engine, level));
    }

    [Fact]
    public void A_show_puts_a_crashed_car_at_rest_with_its_wheels_and_effects_off()
    {
        // Gravity is off so that no falling speed disturbs the comparison with exactly zero
        // further down.
        CarEntity car = stage.BuildCar(gravity: false);
        var fire = new GameObject("Fire").AddComponent<ParticleSystem>();
        car.fireFxs = [fire];
        fire.Play();
        car.FrontWheelColliders[1].Enabled = false;
        car.Rigidbody.Velocity = new Vector3(3f, 4f, 5f);
        car.Rigidbody.AngularVelocity = Vector3.One;
        stage.RunFrames();
        // Hiding first makes the Show below bring back the same used car, with its speed, burning
        // fire and disabled wheel from before.
        Framework.FrameworkEntry.Entity!.HideEntity(car.Entity!);

        stage.Show(car);

        Assert.Equal((Vector3.Zero, Vector3.Zero), (car.Rigidbody.Velocity, car.Rigidbody.AngularVelocity));
        Assert.True(car.FrontWheelColliders[1].Enabled);
        Assert.False(fire.IsPlaying);
    }

    [Fact]
    public void The_wheel_sync_moves_only_wheels_whose_collider_is_enabled()
    {
        CarEntity car = stage.BuildCar(position: new Vector3(0f, 10f, 0f), gravity: false);
        car.AddComponent(new CarWheelSync());
        car.RearWheelColliders[0].Enabled = false;
        // Far from the car at height 10, so any write by the sync is visible as a changed
        // position.
        Vector3 parked = new(50f, 50f, 50f);
        foreach (Transform wheel in car.FrontWheelTransforms.Concat(car.RearWheelTransforms))
            wheel.Position = parked;

        stage.RunFrames(2);

        // Read after the frames, so the wheel is compared with the pose its collider has now, not
        // with the one at the start.
        car.FrontWheelColliders[0].GetWorldPose(out Vector3 pose, out _);
        Assert.Equal(pose, car.FrontWheelTransforms[0].Position);
        Assert.Equal(parked, car.RearWheelTransforms[0].Position);
        // The other rear wheel must still move, which shows that the rule applies to each wheel
        // and not to a whole axle.
        Assert.NotEqual(parked, car.RearWheelTransforms[1].Position);
    }

    [Fact]
    public void The_factory_makes_the_driving_set_by_id_and_logs_the_components_still_missing()
    {
        CarEntity car = stage.BuildCar();
        int[] ids = [EntityComponentID.CarController, EntityComponentID.CarEngine, EntityComponentID.CarStartPropertyModifier,
            EntityComponentID.CarBooster, EntityComponentID.CarWheelSync, EntityComponentID.CarFxHandler, EntityComponentID.CarPartsReset,
            EntityComponentID.CarMergePropertyModifier, EntityComponentID.CarCameraBlurInvoker];

        EntityComponentFactory.Attach(car, ids);
        // The identifier needs a car id as well, so it is attached by its own call and is not part
        // of the ids array.
        EntityComponentFactory.AttachCarIdentifier(car, 3);

        Assert.IsType<CarEngine>(car.GetComponent(EntityComponentID.CarEngine));
        Assert.Equal(3, Assert.IsType<CarIdentifier>(car.GetComponent(EntityComponentID.CarIdentifier)).CarId);
        Assert.IsType<CarFxHandler>(car.GetComponent(EntityComponentID.CarFxHandler));
        Assert.IsType<CarPartsReset>(car.GetComponent(EntityComponentID.CarPartsReset));
        Assert.IsType<CarMergePropertyModifier>(car.GetComponent(EntityComponentID.CarMergePropertyModifier));
        Assert.IsType<CarPropertyShow>(EntityComponentFactory.Create(EntityComponentID.CarPropertyShow));
        Assert.IsType<CarPartChange>(EntityComponentFactory.Create(EntityComponentID.CarPartChange));
        // An id the factory cannot build is skipped and logged by name; the remaining ids are
        // still attached.
        Assert.False(car.ContainComponent(EntityComponentID.CarCameraBlurInvoker));
        Assert.Contains(stage.Log.Lines, l => l.Message.Contains("CarCameraBlurInvoker", StringComparison.Ordinal));

        // Detach gets the same array, including the id that was never attached, and must cope with
        // it. The identifier stays because it is not listed.
        EntityComponentFactory.Detach(car, ids);
        Assert.False(car.ContainComponent(EntityComponentID.CarEngine));
        Assert.True(car.ContainComponent(EntityComponentID.CarIdentifier));
    }

    private static CarEntity.NitrogenConfig Row(CarEntity car, int maxLevel)
    {
        var flame = new GameObject(maxLevel.ToString(CultureInfo.InvariantCulture)).AddComponent<ParticleSystem>();
        flame.Transform.SetParent(car.Transform, false);
        return new CarEntity.NitrogenConfig { maxNitrogenLevel = maxLevel, fxs = [flame] };
    }

    /// <summary>
    /// The type is fixed to wheel, so a test for another part type cannot use this helper as it
    /// stands. The type parameter lets the stock variant carry its extra level list.
    /// </summary>
    private static T Tag<T>(CarEntity car, string name, int level) where T : CarPartInfo, new()
    {
        var variant = new GameObject(name);
        variant.Transform.SetParent(car.PartsRootTransform, false);
        T tag = variant.AddComponent<T>();
        tag.type = PartType.wheel;
        tag.level = level;
        return tag;
    }
}
