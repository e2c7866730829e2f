namespace CrashCourse.Engine.Core;

/// <summary>A piece of a game object. Created only through <see cref="GameObject.AddComponent{T}"/>.</summary>
public abstract class Component : EngineObject
{
    private GameObject? gameObject;

    /// <summary>The object this component is on.</summary>
    public GameObject GameObject => gameObject ?? throw new InvalidOperationException(
        $"{GetType().Name} is not on a game object; add components with GameObject.AddComponent.");

    public Transform Transform => GameObject.Transform;

    public override string Name
    {
        // Reads the field, not the property, so an unbound component has an empty name instead of
        // throwing; the setter still throws, and it renames the whole object.
        get => gameObject?.Name ?? "";
        set => GameObject.Name = value;
    }

    public string Tag
    {
        get => GameObject.Tag;
        set => GameObject.Tag = value;
    }

    /// <summary>
    /// The comparison is ordinal, so case matters.
    /// </summary>
    public bool CompareTag(string tag) => GameObject.Tag == tag;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component!);

    public void GetComponents<T>(List<T> results) where T : class => GameObject.GetComponents(results);

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class =>
        GameObject.GetComponentInParent<T>(includeInactive);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        GameObject.GetComponentInChildren<T>(includeInactive);

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class =>
        GameObject.GetComponentsInChildren(results, includeInactive);

    internal void Bind(GameObject owner) => gameObject = owner;

    /// <summary>
    /// Called on a copy made by <see cref="EngineObject.Instantiate{T}(T, Transform?, bool)"/> once the fields of
    /// every component of the copy are set and before any wakes, to take over run state that is shared rather than
    /// copied.
    /// </summary>
    internal virtual void CopiedFrom(Component original)
    {
    }

    /// <summary>Called once when the component is removed or its object destroyed, before it is marked destroyed.</summary>
    internal virtual void OnRemoved()
    {
    }

    internal override void DestroyNow() => GameObject.RemoveComponentNow(this);
}
