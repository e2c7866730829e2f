namespace CrashCourse.Engine.Core;

/// <summary>A loaded set of root objects. The launch scene stays loaded; course scenes load and unload on top.</summary>
public sealed class Scene
{
    private readonly List<GameObject> roots = new();

    internal Scene(string name, int handle)
    {
        Name = name;
        Handle = handle;
        IsLoaded = true;
    }

    public string Name { get; }

    /// <summary>Unique per scene instance, so two loads of one scene file are told apart.</summary>
    public int Handle { get; }

    public bool IsLoaded { get; internal set; }

    public int RootCount => roots.Count;

    public void GetRootGameObjects(List<GameObject> results) => results.AddRange(roots);

    internal void AddRoot(GameObject obj) => roots.Add(obj);

    internal void RemoveRoot(GameObject obj) => roots.Remove(obj);

    internal int IndexOfRoot(GameObject obj) => roots.IndexOf(obj);

    internal void MoveRoot(GameObject obj, int index)
    {
        if (roots.Remove(obj))
            roots.Insert(Math.Clamp(index, 0, roots.Count), obj);
    }

    public override string ToString() => Name;
}
