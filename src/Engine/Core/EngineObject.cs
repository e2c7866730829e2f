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

    internal abstract void DestroyNow();

    public override string ToString() => Name;
}
