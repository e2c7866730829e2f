/*
 * Attach copies the vertices of each deformable mesh, collision events then push vertices of the
 * live meshes, and detach writes the copies back. Filters, renderers and saved vertices are
 * matched by index, so the car's lists must keep their order while this is attached. An impact has
 * to pass a speed test and an interval test before its contact points are tried against each
 * part's enlarged bounds, and only parts hit there reach the vertex loop. The contact and vertex
 * lists are scratch buffers reused from impact to impact.
 */
using System.Runtime.InteropServices;
using CrashCourse.Engine.Physics;
using CrashCourse.Engine.Rendering;
using CrashCourse.Framework;

namespace CrashCourse.Game;

/// <summary>
/// Dents the car's deformable meshes around the contact points of a hard impact, at most once per 0.1 s of scaled
/// time, and puts the vertices of attach back on detach. Only the per-instance render meshes change; the collision
/// hulls keep their shape. Parts the drop handler has broken off are left alone.
/// </summary>
public sealed class CarCollisionDeformHandler : SpecificEntityComponentBase<CarEntity>
{
    /// <summary>Scaled seconds between two accepted impacts.</summary>
    public const float MinDeformInterval = 0.1f;

    private readonly List<List<Vector3>> originalDeformableMeshVertices = new();
    private readonly List<ContactPoint> cacheContactPoints = new();
    private readonly List<Vector3> cacheVertices = new();
    private readonly EventHandler<GameEventArgs> onCarCollisionEnter;
    private float lastDeformTime;

    public CarCollisionDeformHandler()
    {
        onCarCollisionEnter = OnCarCollisionEnter;
    }

    public override int ID => EntityComponentID.CarCollisionDeformHandler;

    protected internal override void OnComponentAttach()
    {
        base.OnComponentAttach();
        if (SpecificEntity is { } car)
        {
            List<MeshFilter> filters = car.DeformablePartsMeshFilters;
            for (int i = 0; i < filters.Count; i++)
            {
                Mesh? mesh = filters[i].Exists() ? filters[i].Mesh : null;
                // A missing filter or mesh gets an empty list as a placeholder, so index i still
                // means the same part at detach.
                originalDeformableMeshVertices.Add(mesh is null ? new List<Vector3>() : new List<Vector3>(mesh.Vertices));
            }
        }
        Listen(GameEventID.OnCarCollisionEnter, onCarCollisionEnter);
    }

    protected internal override void OnComponentDetach()
    {
        if (SpecificEntity is { } car)
        {
            List<MeshFilter> filters = car.DeformablePartsMeshFilters;
            // The second bound skips filters added since attach, which have no saved vertices.
            for (int i = 0; i < filters.Count && i < originalDeformableMeshVertices.Count; i++)
            {
                if (filters[i].Exists() && filters[i].Mesh is { } mesh)
                    mesh.SetVertices(CollectionsMarshal.AsSpan(originalDeformableMeshVertices[i]));
            }
        }
        StopListening(GameEventID.OnCarCollisionEnter, onCarCollisionEnter);
        base.OnComponentDetach();
    }

    private void OnCarCollisionEnter(object? sender, GameEventArgs e)
    {
        if (e is not OnCarCollisionEnterEventArgs { collision: { } collision } || SpecificEntity is not { } car)
            return;
        CarSetting setting = car.CarSetting;
        Vector3 v = collision.RelativeVelocity;
        if (v.Length() < setting.CollideMeshDeformMinCollideSpeed)
            return;
        float now = (float)Time.TimeSinceStart;
        // Tested after the speed, so a soft touch does not use up the interval. A refused impact
        // leaves the time alone: after a dent at 5.00 s, a hit at 5.06 s is dropped and one at
        // 5.12 s dents.
        if (now - lastDeformTime < MinDeformInterval)
            return;
        lastDeformTime = now;

        collision.GetContacts(cacheContactPoints);
        // Null when the car has no drop handler; then no part counts as broken off.
        HashSet<GameObject>? dropped = (car.GetComponent(EntityComponentID.CarCollisionDropHandler) as CarCollisionDropHandler)?.DroppedPartGameObjectSet;
        List<MeshFilter> filters = car.DeformablePartsMeshFilters;
        List<MeshRenderer> renderers = car.DeformablePartsMeshRenderers;
        float radius = setting.CollideMeshDeformRadius;
        for (int i = 0; i < filters.Count; i++)
        {
            MeshFilter filter = filters[i];
            if (!filter.Exists() || !filter.GameObject.ActiveInHierarchy)
                continue;
            if (dropped is not null && dropped.Contains(filter.GameObject))
                continue;
            if (i >= renderers.Count || !renderers[i].Exists() || filter.Mesh is not { } mesh)
                continue;
            Bounds box = renderers[i].Bounds;
            // Growing the size by the radius moves each face out by half of it: with a radius of
            // 0.5, a contact 0.25 outside the box still counts.
            box = new Bounds(box.Center, box.Size + new Vector3(radius));
            for (int c = 0; c < cacheContactPoints.Count; c++)
            {
                Vector3 p = cacheContactPoints[c].Point;
                if (box.Contains(p))
                    DentAround(mesh, filter.Transform, p, v, radius, setting.CollideMeshDeformMaxReplacement);
            }
        }
    }

    // Pushes the vertices within the radius of p that lie along v away from p, by up to the largest shift.
    private void DentAround(Mesh mesh, Transform transform, Vector3 p, Vector3 v, float radius, float maxReplacement)
    {
        cacheVertices.Clear();
        cacheVertices.AddRange(mesh.Vertices);
        Matrix4x4 toWorld = transform.LocalToWorldMatrix;
        Matrix4x4 toLocal = transform.WorldToLocalMatrix;
        float radiusSq = radius * radius;
        bool moved = false;
        // The span writes straight into the list's storage, so cacheVertices must not change size
        // while it is in use.
        Span<Vector3> vertices = CollectionsMarshal.AsSpan(cacheVertices);
        for (int k = 0; k < vertices.Length; k++)
        {
            // Contact point, radius and velocity are in world space, so the vertex is compared and
            // shifted there, then taken back to local space.
            Vector3 w = Vector3.Transform(vertices[k], toWorld);
            Vector3 offset = w - p;
            float dSq = offset.LengthSquared();
            if (dSq > radiusSq)
                continue;
            float d = MathF.Sqrt(dSq);
            // A vertex on the contact point has no direction; the zero vector avoids a division by
            // zero and fails the dot test below, so that vertex stays put.
            Vector3 u = d <= 0.00001f ? Vector3.Zero : offset / d;
            if (Vector3.Dot(u, v) <= 0f)
                continue;
            // The shift fades with the squared distance: at 0.2 from the point with a radius of
            // 0.4, f is 1 - 0.04 / 0.16 = 0.75, and at the rim it is 0.
            float f = 1f - MathF.Min(1f, dSq / radiusSq);
            if (f <= 0f)
                continue;
            vertices[k] = Vector3.Transform(w + (u * (maxReplacement * f)), toLocal);
            moved = true;
        }
        if (moved)
            mesh.SetVertices(vertices);
    }
}
