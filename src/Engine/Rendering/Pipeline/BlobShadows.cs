using System.Numerics;
using CrashCourse.Engine.Core;

namespace CrashCourse.Engine.Rendering;

/// <summary>
/// Soft dark discs under shadow-casting renderers: a ray straight down from the bottom of the renderer's bounds
/// finds the ground (colliders, triggers and the object's own body ignored); the disc lies on it, as wide as the bounds, fading and spreading
/// with height. Nothing under it within <see cref="MaxHeight"/> metres, no shadow.
/// </summary>
internal sealed class BlobShadows : IDisposable
{
    /// <summary>Metres above the ground at which a shadow has faded out.</summary>
    public const float MaxHeight = 12f;

    /// <summary>Wider than this (metres) is ground or scenery, not a prop: no blob.</summary>
    public const float MaxFootprint = 25f;

    /// <summary>Opacity at the centre of a shadow on the ground.</summary>
    public const float Strength = 0.5f;

    private static readonly Color Tint = new(0.05f, 0.07f, 0.14f);

    public BlobShadows()
    {
        Quad = BuildQuad();
        Material = new Material(Shader.Find("Unlit"))
        {
            Name = "Blob Shadow",
            Transparent = true,
            RenderQueue = Material.TransparentQueue - 1,
            Color = Tint with { A = Strength },
        };
        Material.SetFloat("_DiscSoftness", 0.65f);
    }

    public Mesh Quad { get; }

    public Material Material { get; }

    /// <summary>
    /// Where the shadow of <paramref name="bounds"/> lies and how dark it is; false when there is no ground under it.
    /// Colliders under <paramref name="owner"/>'s root (the object's own body) are looked through.
    /// </summary>
    public static bool TryPlace(in Bounds bounds, Transform owner, out Matrix4x4 matrix, out float alpha)
    {
        matrix = default;
        alpha = 0f;
        Vector3 size = bounds.Size;
        if (size.X <= 0f && size.Z <= 0f || size.Y <= 0.001f || MathF.Max(size.X, size.Z) > MaxFootprint)
            return false;
        // Start a little inside the bounds: a ground surface touching the bottom must still be found.
        float lift = MathF.Min(0.25f, size.Y * 0.5f) + 0.01f;
        float bottom = bounds.Min.Y;
        var origin = new Vector3(bounds.Center.X, bottom + lift, bounds.Center.Z);
        Transform root = owner.Root;
        Physics.RaycastHit hit = default;
        bool found = false;
        for (int attempt = 0; attempt < 4 && !found; attempt++)
        {
            float reach = origin.Y - bottom + MaxHeight;
            if (!Physics.Physics.Raycast(origin, -Vector3.UnitY, out hit, reach, Physics.Physics.AllLayers, Physics.QueryTriggers.Ignore))
                return false;
            if (ReferenceEquals(hit.Collider.Transform.Root, root))
                origin = hit.Point - new Vector3(0f, 0.05f, 0f);
            else
                found = true;
        }
        if (!found)
            return false;
        float height = MathF.Max(0f, bottom - hit.Point.Y);
        float fade = 1f - height / MaxHeight;
        if (fade <= 0f)
            return false;
        alpha = Strength * fade * fade;
        float spread = 1.45f + height * 0.12f;
        Vector3 normal = hit.Normal;
        Quaternion tilt = Quaternion.Identity;
        float cos = Vector3.Dot(Vector3.UnitY, normal);
        if (cos < 0.9999f && cos > -0.9999f)
            tilt = Quaternion.CreateFromAxisAngle(Vector3.Normalize(Vector3.Cross(Vector3.UnitY, normal)), MathF.Acos(cos));
        matrix = Matrix4x4.CreateScale(MathF.Max(size.X, 0.05f) * spread, 1f, MathF.Max(size.Z, 0.05f) * spread)
            * Matrix4x4.CreateFromQuaternion(tilt)
            * Matrix4x4.CreateTranslation(hit.Point + normal * 0.02f);
        return alpha > 0.002f;
    }

    public void Dispose()
    {
        EngineObject.DestroyImmediate(Quad);
        EngineObject.DestroyImmediate(Material);
    }

    /// <summary>A 1 × 1 m square in XZ facing up, UVs 0..1 (the shader cuts the disc).</summary>
    private static Mesh BuildQuad()
    {
        var mesh = new Mesh("Blob Shadow");
        mesh.SetVertices([new(-0.5f, 0f, -0.5f), new(-0.5f, 0f, 0.5f), new(0.5f, 0f, 0.5f), new(0.5f, 0f, -0.5f)]);
        mesh.SetNormals([Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY]);
        mesh.SetUv([new(0f, 0f), new(0f, 1f), new(1f, 1f), new(1f, 0f)]);
        mesh.SetTriangles([0, 1, 2, 0, 2, 3]);
        mesh.MarkReadOnly();
        return mesh;
    }
}
