/*
 * Keeps each object's local pose and its place in the tree, and derives the world pose from the
 * two. Setters write local values and call MarkDirty, which flags the whole subtree; a world read
 * calls EnsureWorld, which climbs to the nearest ancestor with a valid cache and multiplies back
 * down. World setters turn their value into a local one through the parent, so only local values
 * are the stored truth. The parent field and the parent's child list must agree, and a transform
 * without a parent is listed in its scene's roots instead; SetParent keeps these in step.
 */
using System.Numerics;

namespace CrashCourse.Engine.Core;

/// <summary>
/// Position, rotation and scale of a game object relative to its parent, and the hierarchy. World values are
/// computed on demand and cached until this transform or an ancestor changes.
/// </summary>
public sealed class Transform : Component
{
    /// <summary>
    /// List order is sibling order, which SetSiblingIndex rearranges.
    /// </summary>
    private readonly List<Transform> children = new();
    private Transform? parent;
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    /// <summary>
    /// This matrix and worldRotation hold good only while worldDirty is false; read them after
    /// EnsureWorld.
    /// </summary>
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    private Quaternion worldRotation = Quaternion.Identity;
    private bool worldDirty = true;

    public Transform? Parent
    {
        get => parent;
        set => SetParent(value, true);
    }

    public Transform Root
    {
        get
        {
            Transform t = this;
            while (t.parent is not null)
                t = t.parent;
            return t;
        }
    }

    public int ChildCount => children.Count;

    /// <summary>Raised count of pose changes; physics and cameras compare it to spot moves made by game code.</summary>
    public int PoseVersion { get; private set; }

    /// <summary>Raised on every re-parent anywhere; physics compares it to re-find the bodies colliders belong to.</summary>
    internal static int HierarchyVersion { get; private set; }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            // Kept at unit length, so rounding from repeated products does not build up into a
            // scale in the matrix.
            localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            MarkDirty();
        }
    }

    /// <summary>Local rotation as Euler degrees (Z, then X, then Y), each in [0, 360).</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathUtility.ToEuler(localRotation);
        set => LocalRotation = MathUtility.Euler(value);
    }

    public Vector3 Position
    {
        get
        {
            EnsureWorld();
            return localToWorld.Translation;
        }
        // Takes the world point back through the parent's matrix. With a parent at x = 10 and
        // scale 2, world x = 12 is stored as local (12 - 10) / 2 = 1.
        set => LocalPosition = parent is null ? value : parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get
        {
            EnsureWorld();
            return worldRotation;
        }
        // World rotation is parent * local, so the parent's inverse goes on the left: under a
        // parent turned 30° about Y, a world turn of 90° about Y is stored as 60°.
        set => LocalRotation = parent is null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => MathUtility.ToEuler(Rotation);
        set => Rotation = MathUtility.Euler(value);
    }

    /// <summary>World scale, exact only without rotated non-uniform scaling in the parents.</summary>
    public Vector3 LossyScale => parent is null ? localScale : parent.LossyScale * localScale;

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = MathUtility.LookRotation(value);
    }

    public Vector3 Right
    {
        get => Vector3.Transform(Vector3.UnitX, Rotation);
        // The result depends only on the given direction, so an earlier turn about that axis is
        // not carried over. Up works the same way.
        set => Rotation = MathUtility.FromToRotation(Vector3.UnitX, value);
    }

    public Vector3 Up
    {
        get => Vector3.Transform(Vector3.UnitY, Rotation);
        set => Rotation = MathUtility.FromToRotation(Vector3.UnitY, value);
    }

    /// <summary>Local-to-world matrix in System.Numerics (row-vector) layout.</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            EnsureWorld();
            return localToWorld;
        }
    }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            // Inverted anew on each read, not cached. It needs a non-zero scale on each axis, here
            // and in the ancestors, for an inverse to exist.
            Matrix4x4.Invert(LocalToWorldMatrix, out Matrix4x4 inverse);
            return inverse;
        }
    }

    public Transform GetChild(int index) => children[index];

    /// <summary>The direct child with this name, or a path of names separated by "/"; none when missing.</summary>
    public Transform? Find(string name)
    {
        if (name.Contains('/'))
        {
            Transform? current = this;
            // A step holds no slash, so the inner call takes the direct-child search below. Empty
            // steps are dropped: "a//b" finds the same child as "a/b", and "/" alone gives this
            // transform.
            foreach (string step in name.Split('/', StringSplitOptions.RemoveEmptyEntries))
            {
                current = current.Find(step);
                if (current is null)
                    return null;
            }
            return current;
        }
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].GameObject.Name == name)
                return children[i];
        }
        return null;
    }

    /// <summary>
    /// The walk starts at this transform, so it counts as its own child; SetParent relies on that
    /// to refuse parenting an object to itself.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (Transform? t = this; t is not null; t = t.parent)
        {
            if (t == other)
                return true;
        }
        return false;
    }

    public int GetSiblingIndex() => parent is null
        ? GameObject.Scene.IndexOfRoot(GameObject)
        : parent.children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (parent is null)
        {
            GameObject.Scene.MoveRoot(GameObject, index);
            return;
        }
        parent.children.Remove(this);
        // The clamp runs after the removal, so the index is the final place in the list. With A,
        // B, C, moving A to int.MaxValue leaves B, C, clamps to 2 and gives B, C, A.
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>
    /// Re-parents this transform. With <paramref name="worldPositionStays"/> the world pose is kept (local values
    /// change); without, the local values are kept. A parent in another scene moves the object to that scene.
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        // Nothing happens for the same parent: sibling order stays and no version is raised. The
        // checks all come before the first change, so a refused call leaves the tree as it was.
        if (newParent == parent)
            return;
        if (newParent is not null && newParent.IsChildOf(this))
            throw new InvalidOperationException($"Cannot parent '{GameObject.Path}' under its own descendant '{newParent.GameObject.Path}'.");
        if (newParent is not null && newParent.IsDestroyed)
            throw new InvalidOperationException($"Cannot parent '{GameObject.Path}' under a destroyed object.");

        // Read before the links change, because these values are computed through the old parent.
        Vector3 worldPosition = Position;
        Quaternion rotation = Rotation;
        Vector3 scale = LossyScale;

        if (parent is not null)
            parent.children.Remove(this);
        else
            GameObject.Scene.RemoveRoot(GameObject);

        parent = newParent;
        if (newParent is not null)
        {
            newParent.children.Add(this);
            // Runs once the object has left its old scene's roots, since that removal looks the
            // scene up through the game object.
            GameObject.MoveToScene(newParent.GameObject.Scene);
        }
        else
        {
            GameObject.Scene.AddRoot(GameObject);
        }

        if (worldPositionStays)
        {
            if (newParent is null)
            {
                localPosition = worldPosition;
                localRotation = rotation;
                localScale = scale;
            }
            else
            {
                // Fields are written directly, so the single MarkDirty below covers all three. A
                // world scale of 6 under a parent scale of 2 becomes a local 3.
                localPosition = newParent.InverseTransformPoint(worldPosition);
                localRotation = Quaternion.Normalize(Quaternion.Inverse(newParent.Rotation) * rotation);
                Vector3 parentScale = newParent.LossyScale;
                localScale = new Vector3(
                    SafeDivide(scale.X, parentScale.X),
                    SafeDivide(scale.Y, parentScale.Y),
                    SafeDivide(scale.Z, parentScale.Z));
            }
        }
        // Needed even when the local values were kept, since the new parent gives them another
        // world pose.
        MarkDirty();
        HierarchyVersion++;
        // Called last, when links, pose and versions are all up to date.
        GameObject.OnParentChanged();
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        // Writes both fields before one MarkDirty, so PoseVersion rises once;
        // SetPositionAndRotation goes through two setters and raises it twice.
        localPosition = position;
        localRotation = Quaternion.Normalize(rotation);
        MarkDirty();
    }

    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 point) => Vector3.Transform(point, WorldToLocalMatrix);

    /// <summary>Rotates a direction from local to world space (scale ignored).</summary>
    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, Rotation);

    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(Rotation));

    /// <summary>Transforms a vector from local to world space with rotation and scale (no translation).</summary>
    public Vector3 TransformVector(Vector3 vector) => Vector3.TransformNormal(vector, LocalToWorldMatrix);

    public Vector3 InverseTransformVector(Vector3 vector) => Vector3.TransformNormal(vector, WorldToLocalMatrix);

    /// <summary>Rotates by Euler degrees, about the local axes (<see cref="Space.Self"/>) or the world axes.</summary>
    public void Rotate(Vector3 eulerDegrees, Space space = Space.Self)
    {
        Quaternion delta = MathUtility.Euler(eulerDegrees);
        // The right-hand factor is applied first, so delta on the right turns about the object's
        // own axes and delta on the left about the world's.
        if (space == Space.Self)
            LocalRotation = localRotation * delta;
        else
            Rotation = delta * Rotation;
    }

    public void Rotate(Vector3 axis, float degrees, Space space = Space.Self)
    {
        Quaternion delta = MathUtility.AngleAxis(degrees, axis);
        if (space == Space.Self)
            LocalRotation = localRotation * delta;
        else
            Rotation = delta * Rotation;
    }

    /// <summary>Turns about <paramref name="axis"/> through <paramref name="point"/>, both in world space.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        Quaternion delta = MathUtility.AngleAxis(degrees, axis);
        // Swings the offset from the point, then turns the object by the same delta. At (1, 0, 0),
        // 180° about Y through the origin gives (-1, 0, 0).
        Position = point + Vector3.Transform(Position - point, delta);
        Rotation = delta * Rotation;
    }

    public void Translate(Vector3 translation, Space space = Space.Self)
    {
        // Scale is left out, so a local step of 1 covers 1 world unit even on a scaled object.
        Position += space == Space.Self ? TransformDirection(translation) : translation;
    }

    /// <summary>Turns so that forward points at <paramref name="worldPoint"/>, with up towards world up.</summary>
    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    public void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        Vector3 direction = worldPoint - Position;
        // Within about 1e-6 units of the target there is no usable direction, so the rotation is
        // kept.
        if (direction.LengthSquared() > 1e-12f)
            Rotation = MathUtility.LookRotation(direction, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    internal void RemoveChildForDestroy(Transform child) => children.Remove(child);

    /// <summary>
    /// Clears only the upward link: the parent's list, the scene's roots and the cached pose are
    /// left alone. RemoveChildForDestroy is the other half.
    /// </summary>
    internal void DetachParentForDestroy() => parent = null;

    /// <summary>
    /// Appends a snapshot without clearing the target list, so a caller can walk it while the
    /// children change.
    /// </summary>
    internal void CopyChildren(List<Transform> into) => into.AddRange(children);

    /// <summary>
    /// A parent scale near zero cannot be divided out, so the world scale is returned unchanged as
    /// the local one.
    /// </summary>
    private static float SafeDivide(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    private void MarkDirty()
    {
        PoseVersion++;
        worldDirty = true;
        // Goes down even when this transform is already dirty, because each descendant's
        // PoseVersion must rise with each change.
        for (int i = 0; i < children.Count; i++)
            children[i].MarkDirty();
    }

    private void EnsureWorld()
    {
        if (!worldDirty)
            return;
        // Row vectors are multiplied from the left, so scale applies first, then rotation, then
        // translation, and the parent's matrix comes last. Local x = 1 under a parent at x = 10
        // with scale 2 gives 1 * 2 + 10 = 12.
        Matrix4x4 local = Matrix4x4.CreateScale(localScale)
            * Matrix4x4.CreateFromQuaternion(localRotation)
            * Matrix4x4.CreateTranslation(localPosition);
        if (parent is null)
        {
            localToWorld = local;
            worldRotation = localRotation;
        }
        else
        {
            localToWorld = local * parent.LocalToWorldMatrix;
            worldRotation = Quaternion.Normalize(parent.Rotation * localRotation);
        }
        worldDirty = false;
    }

    internal override void DestroyNow() => throw new InvalidOperationException(
        $"A Transform cannot be destroyed on its own; destroy the game object '{GameObject.Path}'.");
}
