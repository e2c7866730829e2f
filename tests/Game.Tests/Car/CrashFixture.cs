using System.Reflection;
using CrashCourse.Engine.Physics;
using CrashCourse.Engine.Rendering;

namespace CrashCourse.Game.Tests.Car;

/// <summary>Helpers for the crash tests: tuning by field name, hand-made impacts and a car with loose-able parts.</summary>
internal static class CrashFixture
{
    /// <summary>Writes a tuning field of a car's own (code-made) setting.</summary>
    public static void Tune(CarEntity car, string field, object value)
    {
        FieldInfo info = typeof(CarSetting).GetField(field, BindingFlags.NonPublic | BindingFlags.Instance)
            ?? throw new ArgumentException($"CarSetting has no field '{field}'.", nameof(field));
        info.SetValue(car.CarSetting, value);
    }

    /// <summary>Queues an impact of the car with <paramref name="other"/>, delivered at the next frame.</summary>
    public static void Impact(CarEntity car, Collider other, Vector3 relativeVelocity, params Vector3[] points)
    {
        var contacts = new ContactPoint[points.Length];
        for (int i = 0; i < points.Length; i++)
            contacts[i] = new ContactPoint(points[i], Vector3.UnitY);
        CarStage.Hub.Fire(car, OnCarCollisionEnterEventArgs.Create(new Collision(other, relativeVelocity, Vector3.Zero, contacts)));
    }

    /// <summary>A static box far below everything, on <paramref name="layer"/>: the "other" of hand-made impacts.</summary>
    public static BoxCollider Wall(int layer = GameLayer.Default)
    {
        var wall = new GameObject("Wall") { Layer = layer };
        wall.Transform.Position = new Vector3(0f, -500f, 0f);
        var box = wall.AddComponent<BoxCollider>();
        box.Size = Vector3.One;
        return box;
    }

    /// <summary>
    /// A gravity-free car high in the air whose droppable parts sit at <paramref name="positions"/> (local to the
    /// parts root), each with a disabled box collider; the crash counts are set to <paramref name="dropCount"/>.
    /// </summary>
    public static CarEntity CrashCar(CarStage stage, int dropCount, bool gravity, params Vector3[] positions)
    {
        CarEntity car = stage.BuildCar(position: new Vector3(0f, 20f, 0f), gravity: gravity);
        Tune(car, "dropPartMinCountByCollide", dropCount);
        Tune(car, "dropPartMaxCountByCollide", dropCount);
        for (int i = 0; i < positions.Length; i++)
        {
            GameObject part = AddPart(car, "Part" + i, positions[i]);
            car.droppablePartsGameObjects.Add(part);
        }
        return car;
    }

    /// <summary>A part under the parts root with a disabled 0.4 m box collider.</summary>
    public static GameObject AddPart(CarEntity car, string name, Vector3 localPosition)
    {
        var part = new GameObject(name) { Layer = GameLayer.Car };
        part.Transform.SetParent(car.PartsRootTransform, false);
        part.Transform.LocalPosition = localPosition;
        var box = part.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.4f);
        box.Enabled = false;
        car.partsGameObjects.Add(part);
        return part;
    }

    /// <summary>Gives <paramref name="part"/> a deformable mesh of the given local vertices (one triangle fan).</summary>
    public static MeshFilter AddDeformableMesh(CarEntity car, GameObject part, Vector3[] vertices)
    {
        var mesh = new Mesh("Panel");
        mesh.SetVertices(vertices);
        var triangles = new List<int>();
        for (int i = 1; i + 1 < vertices.Length; i++)
            triangles.AddRange([0, i, i + 1]);
        mesh.SetTriangles(triangles.ToArray());
        var filter = part.AddComponent<MeshFilter>();
        filter.SharedMesh = mesh;
        car.deformablePartsMeshFilters.Add(filter);
        car.deformablePartsMeshRenderers.Add(part.AddComponent<MeshRenderer>());
        return filter;
    }

    /// <summary>Runs frames until scaled time has passed <paramref name="seconds"/> since start (the first impact of a run counts only after the crash intervals).</summary>
    public static void RunUntil(CarStage stage, double seconds)
    {
        while (Time.TimeSinceStart < seconds)
            stage.RunFrames();
    }
}
