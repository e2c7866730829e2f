/*
 * Checks the two ground queries of the evaluation against slabs of known height, without running
 * the evaluation itself. The flag tests look beside the car, where a ray down must find static
 * Default ground or else fall back to the car's height. The wheel test looks below the wheel
 * mounts for the End layer alone. Both build their ground with Slab, and run a frame before
 * querying.
 */
using CrashCourse.Engine.Physics;
using CrashCourse.Game.Tests.Car;

namespace CrashCourse.Game.Tests.Procedure;

/// <summary>Where the end flag stands and when a resting car counts as having reached the End ground.</summary>
[Collection(HostCollection.Name)]
public sealed class EvaluationGroundTests : IDisposable
{
    private const float Offset = 5f;
    /// <summary>
    /// The height of 3 matches no slab used below, so a flag at 3 can only come from the fallback
    /// to the car's height.
    /// </summary>
    private static readonly Vector3 CarPosition = new(0f, 3f, 0f);

    private readonly CarStage stage = new();

    public void Dispose() => stage.Dispose();

    public enum Below
    {
        DefaultGround,
        BodyAboveGround,
        Nothing,
        EndGroundOnly,
    }

    [Theory]
    [InlineData(Below.DefaultGround, 0f)]
    [InlineData(Below.BodyAboveGround, 0f)]
    [InlineData(Below.Nothing, 3f)]
    [InlineData(Below.EndGroundOnly, 3f)]
    public void The_flag_stands_on_the_nearest_static_Default_ground_beside_the_car_else_at_the_car_height(Below below, float flagHeight)
    {
        // Nothing has no case here: the world stays empty and the expected height is the car's own
        // 3.
        switch (below)
        {
            case Below.DefaultGround:
                Slab(GameLayer.Default, 0f);
                break;
            case Below.BodyAboveGround:
                Slab(GameLayer.Default, 0f);
                // A Rigidbody, even a kinematic one, makes the slab a body and no longer static
                // ground, so the flag must pass it at 2 and land at 0.
                Slab(GameLayer.Default, 2f).AddComponent<Rigidbody>().IsKinematic = true;
                break;
            case Below.EndGroundOnly:
                Slab(GameLayer.End, 0f);
                break;
        }
        stage.RunFrames();

        Vector3 flag = ProcedureGame.FindEndFlagPosition(CarPosition, Offset);

        Assert.InRange(Vector3.Distance(new Vector3(Offset, flagHeight, 0f), flag), 0f, 1e-3f);
    }

    [Fact]
    public void The_flag_takes_the_nearest_static_hit_whatever_order_the_hits_come_in()
    {
        Slab(GameLayer.Default, -20f);
        Slab(GameLayer.Default, 0f);
        Slab(GameLayer.Default, 2f).AddComponent<Rigidbody>().IsKinematic = true;
        stage.RunFrames();
        // From a height of 13 the ray meets the body at 11 m, the upper static slab at 13 m and
        // the lower one at 33 m; the right choice is the one at 13 m.
        RaycastHit[] hits = Physics.RaycastAll(new Vector3(Offset, 13f, 0f), -Vector3.UnitY, 1000f, GameLayerMask.Default);
        // With fewer than three hits the reversed order below would prove little.
        Assert.Equal(3, hits.Length);
        Array.Reverse(hits);

        // The point passed in has x 0 while the hit has x 5, so merely handing it back would fail.
        Vector3 flag = ProcedureGame.ChooseEndFlagPoint(hits, Vector3.Zero);
        Assert.InRange(Vector3.Distance(new Vector3(Offset, 0f, 0f), flag), 0f, 1e-3f);
    }

    public enum Ground
    {
        EndUnderAll,
        EndUnderRearOnly,
        EndUnderFrontOnly,
        EndBesideTheCar,
        DefaultUnderAll,
        EndUnderAnObstacle,
    }

    [Theory]
    [InlineData(Ground.EndUnderAll, 99f, true)]
    [InlineData(Ground.EndUnderAll, 101f, false)]
    [InlineData(Ground.EndUnderRearOnly, 1f, true)]
    [InlineData(Ground.EndUnderFrontOnly, 1f, true)]
    [InlineData(Ground.EndBesideTheCar, 1f, false)]
    [InlineData(Ground.DefaultUnderAll, 1f, false)]
    [InlineData(Ground.EndUnderAnObstacle, 3f, true)] // the End-only ray sees through what the car rests on
    public void A_car_reached_the_end_when_End_ground_is_within_100_m_below_any_wheel(Ground ground, float depth, bool reached)
    {
        // Without gravity and kinematic, the car stays at the origin while the frame runs, which
        // keeps the depths below exact.
        CarEntity car = stage.BuildCar(position: new Vector3(0f, 0f, 0f), gravity: false);
        car.Rigidbody.IsKinematic = true;
        // The wheel mounts are 0.5 m above the car's pivot, 1.3 m ahead of and behind its centre.
        float top = 0.5f - depth;
        switch (ground)
        {
            case Ground.EndUnderAll:
                Slab(GameLayer.End, top, x: 0f);
                break;
            case Ground.EndUnderRearOnly:
                // Covers z from -1.8 to -0.8, so the rear mounts at -1.3 are above it and the
                // front ones at 1.3 are not.
                Slab(GameLayer.End, top, x: 0f, z: -1.3f, depthZ: 1f);
                break;
            case Ground.EndUnderFrontOnly:
                Slab(GameLayer.End, top, x: 0f, z: 1.3f, depthZ: 1f);
                break;
            case Ground.EndBesideTheCar:
                // Starts at z 8, well ahead of the front mounts, so no ray straight down can meet
                // it.
                Slab(GameLayer.End, top, x: 0f, z: 10f, depthZ: 4f);
                break;
            case Ground.DefaultUnderAll:
                Slab(GameLayer.Default, top, x: 0f);
                break;
            case Ground.EndUnderAnObstacle:
                Slab(GameLayer.End, top, x: 0f);
                // Lies between the mounts at 0.5 and the End ground, whose top is at -2.5 for the
                // depth of 3.
                Slab(GameLayer.Default, 0f, x: 0f);
                break;
        }
        stage.RunFrames();

        Assert.Equal(reached, ProcedureGame.AnyWheelOverEnd(car));
    }

    // A static box 1 m thick whose top face is at the given height, centred below (x, z).
    private static GameObject Slab(int layer, float top, float x = Offset, float z = 0f, float depthZ = 20f)
    {
        // Static as long as no Rigidbody is added to the returned object. The default x lies under
        // the flag's ray; the wheel test passes 0 to centre the slab under the car.
        var slab = new GameObject("Slab") { Layer = layer };
        slab.Transform.Position = new Vector3(x, top - 0.5f, z);
        slab.AddComponent<BoxCollider>().Size = new Vector3(20f, 1f, depthZ);
        return slab;
    }
}
