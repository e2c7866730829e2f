/*
 * Tests DollyCart, which moves its transform along a SmoothPath in the chosen position units. The
 * tests call Advance themselves with a time step, so no host runs, and they check the resulting
 * world position.
 */
using System.Numerics;
using CrashCourse.Engine.CameraRig;
using CrashCourse.Engine.Core;
using Xunit;

namespace CrashCourse.Engine.Tests.CameraRig;

[Collection(HostCollection.Name)]
public sealed class DollyCartTests
{
    public DollyCartTests()
    {
        StaticResets.ResetAll();
        Log.WriteToStandardError = false;
    }

    /// <summary>
    /// 120 steps make 2 s on a path 40 long with two equal halves. Distance gives 4 * 2 = 8,
    /// Normalized 0.1 * 40 = 4, and PathUnits 0.5 of the first 20-long segment = 10.
    /// </summary>
    [Theory]
    [InlineData(PathPositionUnits.Distance, 4f, 8f)]
    [InlineData(PathPositionUnits.Normalized, 0.05f, 4f)]
    [InlineData(PathPositionUnits.PathUnits, 0.25f, 10f)]
    public void A_cart_advances_at_its_speed_in_its_units(PathPositionUnits units, float speed, float expectedZ)
    {
        SmoothPath path = SmoothPathTests.MakePath(false, Vector3.Zero, new Vector3(0f, 0f, 20f), new Vector3(0f, 0f, 40f));
        DollyCart cart = new GameObject("Cart").AddComponent<DollyCart>();
        cart.Path = path;
        cart.PositionUnits = units;
        cart.Speed = speed;

        for (int i = 0; i < 120; i++)
            cart.Advance(1f / 60f);

        Assert.Equal(expectedZ, cart.Transform.Position.Z, 3);
        Assert.True(Vector3.Distance(Vector3.UnitZ, cart.Transform.Forward) < 1e-4f);
    }

    [Fact]
    public void Placing_a_still_cart_moves_it_at_once_and_an_open_path_stops_it_at_the_end()
    {
        SmoothPath path = SmoothPathTests.MakePath(false, Vector3.Zero, new Vector3(10f, 0f, 0f));
        DollyCart cart = new GameObject("Cart").AddComponent<DollyCart>();
        cart.Path = path;
        cart.PositionUnits = PathPositionUnits.Normalized;

        // Speed is still 0 and Advance is not called, so the setter itself must place the
        // transform: 0.3 * 10 = 3.
        cart.Position = 0.3f;
        Assert.Equal(3f, cart.Transform.Position.X, 3);

        cart.Speed = 10f;
        // One second at 10 would bring the position to 10.3; an open path holds it at 1.
        cart.Advance(1f);
        Assert.Equal(1f, cart.Position);
        Assert.Equal(10f, cart.Transform.Position.X, 3);
    }
}
