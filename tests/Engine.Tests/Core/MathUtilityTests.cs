/*
 * Checks MathUtility's rotation and vector helpers against results worked out by hand. Rotations
 * are judged by their effect on a vector or by the angle between two of them, because a quaternion
 * and its negative describe the same rotation and a comparison of components could fail on equal
 * ones. The cases fix the conventions: angles in degrees, +X right, +Y up and +Z forward. The
 * tests share no mutable state, so they need no reset.
 */
using System.Numerics;
using CrashCourse.Engine.Core;
using Xunit;

namespace CrashCourse.Engine.Tests.Core;

public sealed class MathUtilityTests
{
    private const float Tolerance = 1e-4f;

    [Theory]
    [InlineData(90f, 0f, 0f, 0f, 0f, 1f, 0f, -1f, 0f)] // positive pitch puts the nose down
    [InlineData(0f, 90f, 0f, 0f, 0f, 1f, 1f, 0f, 0f)] // positive yaw turns forward to the right
    [InlineData(0f, 0f, 90f, 1f, 0f, 0f, 0f, 1f, 0f)] // positive roll turns right to up
    [InlineData(30f, 0f, 0f, 0f, 0f, 1f, 0f, -0.5f, 0.8660254f)]
    public void Euler_rotates_as_the_house_convention_says(float x, float y, float z, float vx, float vy, float vz, float ex, float ey, float ez)
    {
        // For a pitch of 30, forward (0, 0, 1) becomes (0, -sin 30, cos 30), which is (0, -0.5,
        // 0.866).
        Vector3 result = Vector3.Transform(new Vector3(vx, vy, vz), MathUtility.Euler(x, y, z));
        AssertClose(new Vector3(ex, ey, ez), result);
    }

    [Fact]
    public void Euler_applies_z_then_x_then_y()
    {
        // In a quaternion product the right-hand factor acts first, so this rolls by 10, pitches
        // by 20 and then yaws by 40.
        Quaternion expected = MathUtility.AngleAxis(40f, Vector3.UnitY) * MathUtility.AngleAxis(20f, Vector3.UnitX) * MathUtility.AngleAxis(10f, Vector3.UnitZ);
        Assert.True(MathUtility.Angle(expected, MathUtility.Euler(20f, 40f, 10f)) < 0.01f);
    }

    [Theory]
    [InlineData(20f, 40f, 10f)]
    [InlineData(350f, 190f, 275f)]
    [InlineData(80f, 0f, 0f)]
    [InlineData(0f, 0f, 0f)]
    [InlineData(45f, 270f, 180f)]
    public void ToEuler_round_trips_through_the_rotation(float x, float y, float z)
    {
        Quaternion q = MathUtility.Euler(x, y, z);
        Vector3 euler = MathUtility.ToEuler(q);
        // Compares the rebuilt rotation and not the angles, since different angle triples can
        // describe one rotation.
        Assert.True(MathUtility.Angle(q, MathUtility.Euler(euler)) < 0.05f, $"{euler} does not rebuild ({x}, {y}, {z})");
        foreach (float angle in new[] { euler.X, euler.Y, euler.Z })
            Assert.InRange(angle, 0f, 360f);
    }

    [Fact]
    public void ToEuler_handles_looking_straight_down()
    {
        // At a pitch of 90, yaw and roll turn about the same line, so their split is not unique
        // and only the rebuilt rotation can be checked.
        Quaternion q = MathUtility.Euler(90f, 30f, 0f);
        Assert.True(MathUtility.Angle(q, MathUtility.Euler(MathUtility.ToEuler(q))) < 0.05f);
    }

    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0f, 0f, -1f)]
    [InlineData(0.3f, 0.5f, 0.8f)]
    [InlineData(0f, 1f, 0f)] // parallel to up
    public void LookRotation_points_forward_along_the_direction(float x, float y, float z)
    {
        var direction = Vector3.Normalize(new Vector3(x, y, z));
        Quaternion q = MathUtility.LookRotation(direction, Vector3.UnitY);
        AssertClose(direction, Vector3.Transform(Vector3.UnitZ, q));
        // Looking along the up axis leaves the rotated up vector horizontal, with Y near 0, so the
        // check is skipped there.
        if (MathF.Abs(direction.Y) < 0.99f)
            Assert.True(Vector3.Transform(Vector3.UnitY, q).Y > 0f, "up stays up");
    }

    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 1f, 0f)]
    [InlineData(0f, 0f, 1f, 0f, 0f, -1f)] // opposite directions
    [InlineData(0f, 0f, 1f, 0f, 0f, 1f)]
    public void FromToRotation_turns_one_direction_into_the_other(float ax, float ay, float az, float bx, float by, float bz)
    {
        var from = new Vector3(ax, ay, az);
        var to = new Vector3(bx, by, bz);
        // Opposite directions do not determine a turning axis, so the test accepts any half turn
        // that lands on the target.
        AssertClose(to, Vector3.Transform(from, MathUtility.FromToRotation(from, to)));
    }

    [Fact]
    public void SignedAngle_is_positive_for_a_clockwise_turn_about_up()
    {
        Assert.Equal(90f, MathUtility.SignedAngle(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), Tolerance);
        Assert.Equal(-90f, MathUtility.SignedAngle(Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY), Tolerance);
    }

    [Fact]
    public void Vector_helpers()
    {
        // The normal has length 3, so this also shows that it need not be a unit vector: the Y
        // part of 5 is removed exactly.
        AssertClose(new Vector3(1f, 0f, 2f), MathUtility.ProjectOnPlane(new Vector3(1f, 5f, 2f), Vector3.UnitY * 3f));
        AssertClose(new Vector3(0f, 0f, 1f), MathUtility.MoveTowards(Vector3.Zero, new Vector3(0f, 0f, 10f), 1f));
        // Only 0.5 remains and the step is 1, so the move must stop at 10 and not overshoot. The
        // next line checks the same going down.
        AssertClose(new Vector3(0f, 0f, 10f), MathUtility.MoveTowards(new Vector3(0f, 0f, 9.5f), new Vector3(0f, 0f, 10f), 1f));
        Assert.Equal(3f, MathUtility.MoveTowards(5f, 3f, 4f));
        // From 10 to 200 is +190 one way, so the shorter turn is -170.
        Assert.Equal(-170f, MathUtility.DeltaAngle(10f, 200f), Tolerance);
    }

    /// <summary>
    /// The tolerance grows with the values: a gap of about 0.0001 passes at 1080, while 0.00001
    /// fails at 1. Against zero only a tiny absolute margin is left, which 1e-45 meets and 1e-40
    /// does not.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, true)]
    [InlineData(1f, 1.0000001f, true)]
    [InlineData(1f, 1.00001f, false)]
    [InlineData(0f, 1e-45f, true)]
    [InlineData(0f, 1e-40f, false)]
    [InlineData(1080f, 1080.0001f, true)]
    public void Approximately_uses_relative_and_absolute_tolerances(float a, float b, bool expected) =>
        Assert.Equal(expected, MathUtility.Approximately(a, b));

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < Tolerance, $"expected {expected}, got {actual}");
}
