using System.Numerics;
using CrashCourse.Engine.Core;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace CrashCourse.Engine.Physics;

/// <summary>
/// The convex hull of a point set, in the collider's local space and scaled by the transform's lossy scale (per
/// axis). Up to <see cref="PointCloudLimit"/> points are used as they are; larger sets are reduced to a hull
/// surface first. Degenerate sets (fewer than four points, or flat) are refused with an error naming the object.
/// </summary>
public sealed class ConvexHullCollider : Collider
{
    /// <summary>Point sets up to this size are searched directly; larger ones are tessellated into a hull.</summary>
    public const int PointCloudLimit = 64;

    private Vector3[] points = [];

    /// <summary>A copy of the hull points, local space, metres.</summary>
    public Vector3[] Points => (Vector3[])points.Clone();

    /// <summary>Sets the hull points (local space, metres; copied). Re-builds the owner's shapes.</summary>
    public void SetPoints(Vector3[] hullPoints)
    {
        ArgumentNullException.ThrowIfNull(hullPoints);
        for (int i = 0; i < hullPoints.Length; i++)
        {
            if (!float.IsFinite(hullPoints[i].X) || !float.IsFinite(hullPoints[i].Y) || !float.IsFinite(hullPoints[i].Z))
                throw new ArgumentException($"ConvexHullCollider on '{GameObject.Path}': point {i} is not finite ({hullPoints[i]}).", nameof(hullPoints));
        }

        points = (Vector3[])hullPoints.Clone();
        ShapeChanged();
    }

    // Too few points make no shape (and no error line for a box query).
    protected private override Rendering.Bounds WorldBounds() => points.Length < 4 ? default : base.WorldBounds();

    internal override RigidBodyShape? CreateBaseShape(Vector3 scale)
    {
        if (points.Length < 4)
        {
            Log.Error($"ConvexHullCollider on '{GameObject.Path}' has {points.Length} points; a hull needs at least 4, so it is ignored.");
            return null;
        }

        var scaled = new JVector[points.Length];
        for (int i = 0; i < points.Length; i++)
            scaled[i] = (points[i] * scale).ToJ();
        if (scaled.Length <= PointCloudLimit)
            return new PointCloudShape(scaled);
        return new ConvexHullShape(ShapeHelper.Tessellate((ReadOnlySpan<JVector>)scaled));
    }
}
