using System.Numerics;

namespace CrashCourse.Engine.Core;

/// <summary>The base of game objects and their components: a name and a destroyed state.</summary>
public abstract class EngineObject
{
    private string name = "";

    public virtual string Name
    {
        get => name;
        set => name = value ?? "";
    }

    /// <summary>True once the object was destroyed (at the end of the frame of its <see cref="Destroy"/> call).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True from the <see cref="Destroy"/> call until the object is gone.</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>Destroys the object at the end of the current frame. Nothing for none or an object already going.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed || obj.IsDestroyPending)
            return;
        obj.IsDestroyPending = true;
        SceneManager.QueueDestroy(obj);
    }

    /// <summary>Destroys the object now: hooks run inside this call.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed)
            return;
        obj.DestroyNow();
    }

    /// <summary>
    /// A copy of a game object with its children and components, or of a component's whole object (the copy's
    /// matching component is returned). The copy has the same names (no suffix), tag, layer, active flags, local
    /// poses and component fields; references inside the copied tree point at the copies, others (assets, outside
    /// objects) are shared, plain settings objects and collections are copied. Placed under
    /// <paramref name="parent"/> (none: the active scene's root) with the original's local pose, or its world pose
    /// when <paramref name="worldPositionStays"/> is set. Awake and OnEnable run inside this call once the copy is
    /// complete, if its active flag and parent allow. [NonSerialized] run-state is not copied. An instance mesh or
    /// material the original made is shared and still owned (destroyed) by the original; the copy makes its own on
    /// its first <c>Mesh</c>/<c>Material</c> read. Throws <see cref="InvalidOperationException"/> for a destroyed
    /// original or parent.
    /// </summary>
    public static T Instantiate<T>(T original, Transform? parent = null, bool worldPositionStays = false) where T : EngineObject =>
        ObjectCloner.Instantiate(original, parent, worldPositionStays, null);

    /// <summary>Like <see cref="Instantiate{T}(T, Transform?, bool)"/>, the copy's root at a world position and rotation.</summary>
    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null) where T : EngineObject =>
        ObjectCloner.Instantiate(original, parent, worldPositionStays: false, (position, rotation));

    internal abstract void DestroyNow();

    public override string ToString() => Name;
}
