using CrashCourse.Engine.Physics;

namespace CrashCourse.Game;

/// <summary>One slot of the garage board: it holds at most one part at its <see cref="root"/>.</summary>
public sealed class MergeStage : Behaviour
{
    internal bool isEmpty = true;
    internal MergePart? part = null;
    internal Transform? root = null;
    internal Collider? collider = null;
    internal int id;

    [NonSerialized]
    internal Vector3 rootScale = Vector3.One;

    /// <summary>The slot's key in the saved slot map.</summary>
    public int ID => id;

    public bool IsEmpty => isEmpty;

    public MergePart? Part => part;

    public Transform? Root => root;
}
