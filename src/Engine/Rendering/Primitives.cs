using System.Numerics;

namespace CrashCourse.Engine.Rendering;

/// <summary>
/// Generated meshes centred on the origin, with normals and UVs, faces wound clockwise seen from outside (see
/// <see cref="Mesh"/>). Every call makes a new mesh the caller owns. Sizes are metres.
/// </summary>
public static class Primitives
{
    /// <summary>The shape names <see cref="Create"/> knows.</summary>
    public static IReadOnlyList<string> ShapeNames => KnownShapes;

    private static readonly string[] KnownShapes = ["Box", "Sphere", "Cylinder", "Capsule", "Plane", "Wedge", "Torus"];

    /// <summary>
    /// A box of full size <paramref name="size"/>, one flat face per side, each face's UVs 0..1. With
    /// <paramref name="cellSize"/> above 0 each face is a grid of cells no larger than that (metres), so the
    /// surface can be dented vertex by vertex; 0 gives one quad per face.
    /// </summary>
    public static Mesh Box(Vector3 size, float cellSize = 0f)
    {
        CheckSize(size, nameof(Box));
        if (!(cellSize >= 0f) || float.IsInfinity(cellSize))
            throw new ArgumentOutOfRangeException(nameof(cellSize), cellSize, "Box: the cell size must be 0 or a positive number of metres.");
        var builder = new MeshBuilder();
        Vector3 h = size * 0.5f;
        Face(builder, Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, h, cellSize);
        Face(builder, -Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY, h, cellSize);
        Face(builder, Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, h, cellSize);
        Face(builder, -Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ, h, cellSize);
        Face(builder, Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY, h, cellSize);
        Face(builder, -Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, h, cellSize);
        if (builder.VertexCount > Mesh.MaxVertices)
            throw new ArgumentOutOfRangeException(nameof(cellSize), cellSize, $"Box {size}: cells of {cellSize} m need more than {Mesh.MaxVertices} vertices.");
        return builder.Build("Box");
    }

    /// <summary>A UV sphere: <paramref name="segments"/> around, half as many from pole to pole.</summary>
    public static Mesh Sphere(float radius, int segments = 24)
    {
        CheckPositive(radius, nameof(radius), nameof(Sphere));
        segments = Math.Max(segments, 3);
        var builder = new MeshBuilder();
        LatLong(builder, radius, segments, Math.Max(segments / 2, 2), 0f);
        return builder.Build("Sphere");
    }

    /// <summary>A closed cylinder along Y, centred, <paramref name="height"/> end to end.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 24)
    {
        CheckPositive(radius, nameof(radius), nameof(Cylinder));
        CheckPositive(height, nameof(height), nameof(Cylinder));
        segments = Math.Max(segments, 3);
        var builder = new MeshBuilder();
        float half = height * 0.5f;
        int first = builder.VertexCount;
        for (int i = 0; i <= segments; i++)
        {
            float u = (float)i / segments;
            Vector3 radial = Around(u);
            builder.Vertex(radial * radius + new Vector3(0f, -half, 0f), radial, new Vector2(u, 0f));
            builder.Vertex(radial * radius + new Vector3(0f, half, 0f), radial, new Vector2(u, 1f));
        }
        for (int i = 0; i < segments; i++)
        {
            int a = first + i * 2;
            builder.Quad(a, a + 1, a + 3, a + 2);
        }
        Cap(builder, radius, half, segments, 1f);
        Cap(builder, radius, -half, segments, -1f);
        return builder.Build("Cylinder");
    }

    /// <summary>A capsule along Y, <paramref name="height"/> tip to tip (under 2 × radius it is a sphere).</summary>
    public static Mesh Capsule(float radius, float height)
    {
        CheckPositive(radius, nameof(radius), nameof(Capsule));
        CheckPositive(height, nameof(height), nameof(Capsule));
        var builder = new MeshBuilder();
        LatLong(builder, radius, 24, 12, Math.Max(0f, height - 2f * radius));
        return builder.Build("Capsule");
    }

    /// <summary>A flat grid in XZ facing +Y, <paramref name="subdivisions"/> cells along each side, UVs 0..1.</summary>
    public static Mesh Plane(Vector2 size, int subdivisions = 1)
    {
        CheckPositive(size.X, "size.X", nameof(Plane));
        CheckPositive(size.Y, "size.Y", nameof(Plane));
        int n = Math.Max(subdivisions, 1);
        if ((n + 1) * (n + 1) > Mesh.MaxVertices)
            throw new ArgumentOutOfRangeException(nameof(subdivisions), subdivisions, $"Plane: {n} subdivisions need more than 65,535 vertices.");
        var builder = new MeshBuilder();
        for (int z = 0; z <= n; z++)
        {
            for (int x = 0; x <= n; x++)
            {
                var uv = new Vector2((float)x / n, (float)z / n);
                builder.Vertex(new Vector3((uv.X - 0.5f) * size.X, 0f, (uv.Y - 0.5f) * size.Y), Vector3.UnitY, uv);
            }
        }
        for (int z = 0; z < n; z++)
        {
            for (int x = 0; x < n; x++)
            {
                int a = z * (n + 1) + x;
                builder.Quad(a, a + 1, a + n + 2, a + n + 1);
            }
        }
        return builder.Build("Plane");
    }

    /// <summary>
    /// A ramp filling the box <paramref name="size"/> (centred): flat bottom, the slope rising from the bottom edge
    /// at −Z to the top edge at +Z, an upright back face at +Z and triangular sides.
    /// </summary>
    public static Mesh Wedge(Vector3 size)
    {
        CheckSize(size, nameof(Wedge));
        Vector3 h = size * 0.5f;
        var builder = new MeshBuilder();
        Vector3 lowLeft = new(-h.X, -h.Y, -h.Z), lowRight = new(h.X, -h.Y, -h.Z);
        Vector3 backLeft = new(-h.X, -h.Y, h.Z), backRight = new(h.X, -h.Y, h.Z);
        Vector3 topLeft = new(-h.X, h.Y, h.Z), topRight = new(h.X, h.Y, h.Z);
        Polygon(builder, -Vector3.UnitY, [lowLeft, lowRight, backRight, backLeft], [new(0, 0), new(1, 0), new(1, 1), new(0, 1)]);
        Polygon(builder, Vector3.UnitZ, [backRight, backLeft, topLeft, topRight], [new(0, 0), new(1, 0), new(1, 1), new(0, 1)]);
        Vector3 slope = Vector3.Normalize(new Vector3(0f, size.Z, -size.Y));
        Polygon(builder, slope, [lowLeft, lowRight, topRight, topLeft], [new(0, 0), new(1, 0), new(1, 1), new(0, 1)]);
        Polygon(builder, -Vector3.UnitX, [lowLeft, backLeft, topLeft], [new(0, 0), new(1, 0), new(1, 1)]);
        Polygon(builder, Vector3.UnitX, [lowRight, backRight, topRight], [new(1, 0), new(0, 0), new(0, 1)]);
        return builder.Build("Wedge");
    }

    /// <summary>A ring around Y in the XZ plane: <paramref name="radius"/> to the tube's centre line, <paramref name="tube"/> the tube's radius.</summary>
    public static Mesh Torus(float radius, float tube)
    {
        CheckPositive(radius, nameof(radius), nameof(Torus));
        CheckPositive(tube, nameof(tube), nameof(Torus));
        const int major = 32, minor = 16;
        var builder = new MeshBuilder();
        for (int i = 0; i <= major; i++)
        {
            float u = (float)i / major;
            Vector3 radial = Around(u);
            for (int j = 0; j <= minor; j++)
            {
                float v = (float)j / minor;
                float angle = v * MathF.Tau;
                Vector3 normal = radial * MathF.Cos(angle) + Vector3.UnitY * MathF.Sin(angle);
                builder.Vertex(radial * radius + normal * tube, normal, new Vector2(u, v));
            }
        }
        for (int i = 0; i < major; i++)
        {
            for (int j = 0; j < minor; j++)
            {
                int a = i * (minor + 1) + j;
                builder.Quad(a, a + 1, a + minor + 2, a + minor + 1);
            }
        }
        return builder.Build("Torus");
    }

    /// <summary>
    /// A shape by name (see <see cref="ShapeNames"/>) filling the box <paramref name="size"/>: round shapes take x as
    /// their diameter and are stretched along z to size.z; a plane is x by z; a torus is x across, y thick.
    /// </summary>
    public static Mesh Create(string shape, Vector3 size, float cellSize = 0f)
    {
        ArgumentNullException.ThrowIfNull(shape);
        switch (shape)
        {
            case "Box":
                return Box(size, cellSize);
            case "Wedge":
                return Wedge(size);
            case "Plane":
                return Plane(new Vector2(size.X, size.Z));
        }
        if (Array.IndexOf(KnownShapes, shape) < 0)
            throw new ArgumentException($"Unknown primitive shape '{shape}': expected one of {string.Join(", ", KnownShapes)}.", nameof(shape));
        CheckSize(size, shape);
        Mesh mesh = shape switch
        {
            "Sphere" => Sphere(size.X * 0.5f),
            "Cylinder" => Cylinder(size.X * 0.5f, size.Y),
            "Capsule" => Capsule(size.X * 0.5f, size.Y),
            "Torus" when size.Y < size.X => Torus((size.X - size.Y) * 0.5f, size.Y * 0.5f),
            _ => throw new ArgumentException($"Torus size {size}: the thickness y must be below the diameter x.", nameof(size)),
        };
        Vector3 stretch = shape == "Sphere" ? new Vector3(1f, size.Y / size.X, size.Z / size.X) : new Vector3(1f, 1f, size.Z / size.X);
        if (stretch != Vector3.One)
            StretchInPlace(mesh, stretch);
        return mesh;
    }

    private static void StretchInPlace(Mesh mesh, Vector3 scale)
    {
        Vector3[] vertices = mesh.Vertices;
        Vector3[] normals = mesh.Normals;
        Vector3 inverse = new(1f / scale.X, 1f / scale.Y, 1f / scale.Z);
        for (int i = 0; i < vertices.Length; i++)
        {
            vertices[i] *= scale;
            normals[i] = Vector3.Normalize(normals[i] * inverse);
        }
        mesh.SetVertices(vertices);
        mesh.SetNormals(normals);
    }

    /// <summary>One box face: four corners at normal·h ± right·h ± up·h.</summary>
    // One side of a box as a grid of cells no larger than cellSize along each edge (one cell when 0).
    private static void Face(MeshBuilder builder, Vector3 normal, Vector3 right, Vector3 up, Vector3 h, float cellSize)
    {
        Vector3 centre = normal * h, r = right * h, u = up * h;
        int columns = Cells(2f * r.Length(), cellSize);
        int rows = Cells(2f * u.Length(), cellSize);
        int first = builder.VertexCount;
        for (int j = 0; j <= rows; j++)
        {
            float v = (float)j / rows;
            for (int i = 0; i <= columns; i++)
            {
                float t = (float)i / columns;
                builder.Vertex(centre + r * (2f * t - 1f) + u * (2f * v - 1f), normal, new Vector2(t, v));
            }
        }
        for (int j = 0; j < rows; j++)
        {
            for (int i = 0; i < columns; i++)
            {
                int a = first + j * (columns + 1) + i;
                builder.Quad(a, a + 1, a + columns + 2, a + columns + 1);
            }
        }
    }

    private static int Cells(float length, float cellSize) =>
        cellSize > 0f ? Math.Max(1, (int)MathF.Ceiling(length / cellSize - 1e-4f)) : 1;

    private static void Polygon(MeshBuilder builder, Vector3 normal, ReadOnlySpan<Vector3> corners, ReadOnlySpan<Vector2> uvs)
    {
        int first = builder.VertexCount;
        for (int i = 0; i < corners.Length; i++)
            builder.Vertex(corners[i], normal, uvs[i]);
        for (int i = 1; i + 1 < corners.Length; i++)
            builder.Triangle(first, first + i, first + i + 1);
    }

    /// <summary>A latitude-longitude sphere; with <paramref name="stretch"/> above 0 the halves part along Y (a capsule).</summary>
    private static void LatLong(MeshBuilder builder, float radius, int segments, int rings, float stretch)
    {
        rings += rings % 2; // an even ring count puts a row on the equator, where a capsule parts
        float half = stretch * 0.5f;
        float totalHeight = 2f * radius + stretch;
        int rowLength = segments + 1;
        int rows = 0;
        for (int i = 0; i <= rings; i++)
        {
            float theta = MathF.PI * i / rings;
            float y = MathF.Cos(theta), ring = MathF.Sin(theta);
            // On the equator a capsule gets two rows, one per half, joined by the straight band.
            int copies = stretch > 0f && i == rings / 2 ? 2 : 1;
            for (int copy = 0; copy < copies; copy++)
            {
                float offset = stretch <= 0f ? 0f : i < rings / 2 || (i == rings / 2 && copy == 0) ? half : -half;
                for (int j = 0; j <= segments; j++)
                {
                    float u = (float)j / segments;
                    Vector3 normal = Around(u) * ring + Vector3.UnitY * y;
                    Vector3 position = normal * radius + new Vector3(0f, offset, 0f);
                    builder.Vertex(position, normal, new Vector2(u, 0.5f + position.Y / totalHeight));
                }
                rows++;
            }
        }
        for (int r = 0; r + 1 < rows; r++)
        {
            for (int j = 0; j < segments; j++)
            {
                int a = r * rowLength + j;
                builder.Quad(a, a + 1, a + rowLength + 1, a + rowLength);
            }
        }
    }

    private static void Cap(MeshBuilder builder, float radius, float y, int segments, float side)
    {
        var normal = new Vector3(0f, side, 0f);
        int centre = builder.Vertex(new Vector3(0f, y, 0f), normal, new Vector2(0.5f, 0.5f));
        int first = builder.VertexCount;
        for (int i = 0; i <= segments; i++)
        {
            Vector3 radial = Around((float)i / segments);
            builder.Vertex(radial * radius + new Vector3(0f, y, 0f), normal, new Vector2(0.5f + radial.X * 0.5f, 0.5f + radial.Z * 0.5f));
        }
        for (int i = 0; i < segments; i++)
            builder.Triangle(centre, first + i, first + i + 1);
    }

    /// <summary>The unit direction in XZ at fraction <paramref name="u"/> of a turn.</summary>
    private static Vector3 Around(float u)
    {
        float angle = u * MathF.Tau;
        return new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
    }

    private static void CheckSize(Vector3 size, string shape)
    {
        if (!(size.X > 0f && size.Y > 0f && size.Z > 0f) || !float.IsFinite(size.X + size.Y + size.Z))
            throw new ArgumentOutOfRangeException(nameof(size), size, $"{shape}: every side of the size must be above 0.");
    }

    private static void CheckPositive(float value, string name, string shape)
    {
        if (!(value > 0f) || !float.IsFinite(value))
            throw new ArgumentOutOfRangeException(name, value, $"{shape}: {name} must be above 0.");
    }
}
