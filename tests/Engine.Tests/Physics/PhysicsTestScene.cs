/*
 * Builds the fixtures the physics tests share: a static ground slab without a Rigidbody, and a box
 * whose Rigidbody is returned so that tests can drive it.
 */
using System.Numerics;
using CrashCourse.Engine.Core;
using CrashCourse.Engine.Physics;

namespace CrashCourse.Engine.Tests.Physics;

/// <summary>Small builders for physics fixtures.</summary>
internal static class PhysicsTestScene
{
    public static GameObject Ground(float top = 0f)
    {
        var ground = new GameObject("Ground");
        // The slab is 1 m thick, so its centre goes half a metre below the requested surface: top
        // 0 gives y = -0.5.
        ground.Transform.Position = new Vector3(0f, top - 0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);
        return ground;
    }

    public static Rigidbody Box(string name, Vector3 position, float mass = 1f, Vector3? size = null)
    {
        var obj = new GameObject(name);
        obj.Transform.Position = position;
        obj.AddComponent<BoxCollider>().Size = size ?? Vector3.One;
        var body = obj.AddComponent<Rigidbody>();
        body.Mass = mass;
        return body;
    }
}
