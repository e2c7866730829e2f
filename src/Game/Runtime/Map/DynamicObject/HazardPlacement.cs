using CrashCourse.Engine.Physics;

namespace CrashCourse.Game;

/// <summary>
/// The "put at" and "put back" of course hazards and obstacles: a jump, not a move, so no kinematic body under the
/// moved transform infers a push from it (a per-frame move of the same transform still pushes).
/// </summary>
internal static class HazardPlacement
{
    /// <summary>Puts <paramref name="root"/> at the world position and teleports every body under it.</summary>
    public static void PlaceAt(Transform root, Vector3 position)
    {
        root.Position = position;
        Rigidbody.TeleportHierarchy(root);
    }

    /// <summary>Puts <paramref name="root"/> at the local pose and teleports every body under it.</summary>
    public static void PlaceAtLocal(Transform root, Vector3 localPosition, Quaternion localRotation)
    {
        root.SetLocalPositionAndRotation(localPosition, localRotation);
        Rigidbody.TeleportHierarchy(root);
    }
}
