/*
 * Keeps a scene object's component list and active state, and runs the behaviour hooks that follow
 * when these change. The object's own flag and its parent's state combine into a cached
 * activeInHierarchy, which RefreshActiveInHierarchy recomputes and passes down the tree after
 * SetActive or a change of parent. AddComponent activates a new behaviour at once on an active
 * object; otherwise that refresh does it later. DestroyNow deactivates the tree, destroys it from
 * the leaves up, and only then unlinks it from its parent or scene.
 */
using System.Text;

namespace CrashCourse.Engine.Core;

/// <summary>
/// An object of a scene: a name, tag, layer, active flag, a <see cref="Transform"/> and components.
/// Hooks of its behaviours run inside the calls that change its state (AddComponent, SetActive, Destroy).
/// </summary>
public sealed class GameObject : EngineObject
{
    public const string Untagged = "Untagged";

    /// <summary>
    /// The Transform sits at index 0: the constructor adds it first and RemoveComponentNow refuses
    /// to remove it.
    /// </summary>
    private readonly List<Component> components = new();
    private int layer;
    private string tag = Untagged;
    private bool activeSelf = true;
    /// <summary>
    /// Cached so that reads need no walk up the parents; it must be refreshed whenever activeSelf
    /// or the parent changes.
    /// </summary>
    private bool activeInHierarchy;

    /// <summary>Creates an active object at the root of the active scene.</summary>
    public GameObject(string name = "GameObject")
        : this(name, SceneManager.ActiveScene)
    {
    }

    /// <summary>Creates an active object at the root of <paramref name="scene"/>.</summary>
    public GameObject(string name, Scene scene)
    {
        if (!scene.IsLoaded)
            throw new InvalidOperationException($"Cannot create '{name}' in scene '{scene.Name}', which is unloaded.");
        Name = name;
        Scene = scene;
        Transform = new Transform();
        Transform.Bind(this);
        components.Add(Transform);
        scene.AddRoot(this);
        // Set directly, without a refresh: the new object is a root and holds no behaviour yet, so
        // there are no hooks to run.
        activeInHierarchy = true;
    }

    public Transform Transform { get; }

    public Scene Scene { get; private set; }

    /// <summary>The physics and camera layer, 0 to 31.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if (value is < 0 or > 31)
                throw new ArgumentOutOfRangeException(nameof(value), value, $"Layer of '{Path}' must be 0 to 31.");
            layer = value;
        }
    }

    public string Tag
    {
        get => tag;
        // Null and empty both become Untagged, so the tag is never null.
        set => tag = string.IsNullOrEmpty(value) ? Untagged : value;
    }

    public bool CompareTag(string other) => tag == other;

    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and every parent active (and not destroyed).</summary>
    public bool ActiveInHierarchy => activeInHierarchy;

    /// <summary>The names from the root down, joined by "/".</summary>
    public string Path
    {
        // Built anew on each read by walking up to the root, so avoid it in code that runs often.
        get
        {
            var builder = new StringBuilder();
            AppendPath(Transform, builder);
            return builder.ToString();
        }
    }

    /// <summary>
    /// Counts the Transform too, so a new object starts at 1.
    /// </summary>
    public int ComponentCount => components.Count;

    public Component GetComponentAt(int index) => components[index];

    /// <summary>
    /// Activates or deactivates the object. Newly active behaviours get Awake (once) and OnEnable inside this call,
    /// deactivated ones OnDisable; routines of behaviours on objects that become inactive stop.
    /// </summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed)
            return;
        // Under an inactive parent only this flag changes; the refresh finds the same combined
        // state and runs no hooks.
        activeSelf = value;
        RefreshActiveInHierarchy();
    }

    public T AddComponent<T>() where T : Component, new()
    {
        if (IsDestroyed)
            throw new InvalidOperationException($"Cannot add {typeof(T).Name} to destroyed object '{Name}'.");
        if (typeof(T) == typeof(Transform))
            throw new InvalidOperationException($"'{Path}' already has its Transform.");
        var component = new T();
        component.Bind(this);
        // Listed before Activate, so hooks that run there can already find the component through
        // GetComponent.
        components.Add(component);
        if (component is Behaviour behaviour && activeInHierarchy)
            behaviour.Activate();
        return component;
    }

    public Component AddComponent(Type type)
    {
        // Checks at run time what the generic overload's constraints ensure at compile time, and
        // refuses a second Transform.
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
            throw new ArgumentException($"{type.FullName} is not a component type that can be added.", nameof(type));
        if (IsDestroyed)
            throw new InvalidOperationException($"Cannot add {type.Name} to destroyed object '{Name}'.");
        var component = (Component)(Activator.CreateInstance(type)
            ?? throw new InvalidOperationException($"Could not create {type.FullName}."));
        component.Bind(this);
        components.Add(component);
        if (component is Behaviour behaviour && activeInHierarchy)
            behaviour.Activate();
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
        {
            // The first match in the order of adding wins, and T may be an interface. A component
            // whose destruction is only pending is still found.
            if (components[i] is T match && !components[i].IsDestroyed)
                return match;
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        for (int i = 0; i < components.Count; i++)
        {
            if (type.IsInstanceOfType(components[i]) && !components[i].IsDestroyed)
                return components[i];
        }
        return null;
    }

    public bool TryGetComponent<T>(out T? component) where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    /// <summary>
    /// Appends without clearing the list, which GetComponentsInChildren relies on to gather a whole
    /// tree into one list.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T match && !components[i].IsDestroyed)
                results.Add(match);
        }
    }

    /// <summary>The first <typeparamref name="T"/> on this object, then on its parents upwards.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (Transform? t = Transform; t is not null; t = t.Parent)
        {
            GameObject owner = t.GameObject;
            // Skips only this object and keeps climbing: from an inactive child of an active root,
            // the root's components can still be found.
            if (!includeInactive && !owner.activeInHierarchy)
                continue;
            T? found = owner.GetComponent<T>();
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>The first <typeparamref name="T"/> on this object or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Descendants of an inactive object are inactive as well, so the whole branch can be
        // skipped.
        if (!includeInactive && !activeInHierarchy)
            return null;
        T? own = GetComponent<T>();
        if (own is not null)
            return own;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            T? found = Transform.GetChild(i).GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
                return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy)
            return;
        GetComponents(results);
        for (int i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).GameObject.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>
    /// Must run once Transform.Parent holds the new parent, because the refresh reads it from
    /// there.
    /// </summary>
    internal void OnParentChanged() => RefreshActiveInHierarchy();

    /// <summary>
    /// Changes the scene reference of the whole subtree but not the scenes' root lists, which are
    /// left to the caller.
    /// </summary>
    internal void MoveToScene(Scene scene)
    {
        if (Scene == scene)
            return;
        Scene = scene;
        for (int i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).GameObject.MoveToScene(scene);
    }

    internal void RemoveComponentNow(Component component)
    {
        if (component.IsDestroyed)
            return;
        if (component is Transform)
            throw new InvalidOperationException($"A Transform cannot be destroyed on its own; destroy '{Path}'.");
        if (component is Behaviour behaviour)
            behaviour.Deactivate(destroying: true);
        // The component is still listed and not yet marked destroyed here, so code run by this
        // call can still look it up.
        component.OnRemoved();
        components.Remove(component);
        component.IsDestroyed = true;
        component.IsDestroyPending = false;
    }

    internal override void DestroyNow()
    {
        if (IsDestroyed)
            return;
        // Makes a Destroy call on this object from one of the hooks below return without queueing
        // it again.
        IsDestroyPending = true;
        // Everything below goes inactive first (OnDisable), then OnDestroy runs children before parents.
        if (activeInHierarchy)
        {
            activeSelf = false;
            RefreshActiveInHierarchy();
        }
        // Runs before the unlinking below, so OnDestroy hooks still see the parent and the full
        // Path.
        DestroyTree();
        Transform? parent = Transform.Parent;
        if (parent is not null)
        {
            // Both sides of the link are cut. Links inside the destroyed tree are left as they
            // are.
            parent.RemoveChildForDestroy(Transform);
            Transform.DetachParentForDestroy();
        }
        else
        {
            Scene.RemoveRoot(this);
        }
    }

    private void DestroyTree()
    {
        // Iterates over a separate list, so a hook that changes the children does not break the
        // loop.
        var childList = new List<Transform>();
        Transform.CopyChildren(childList);
        foreach (Transform child in childList)
            child.GameObject.DestroyTree();
        // Last added goes first: with Transform, A and B the order is B, A, Transform, so the
        // Transform outlasts the others. Entries stay listed and are only marked, hence the
        // IsDestroyed checks in the lookups.
        for (int i = components.Count - 1; i >= 0; i--)
        {
            Component component = components[i];
            if (component is Behaviour behaviour)
                behaviour.Deactivate(destroying: true);
            component.OnRemoved();
            component.IsDestroyed = true;
            component.IsDestroyPending = false;
        }
        IsDestroyed = true;
        IsDestroyPending = false;
    }

    private void RefreshActiveInHierarchy()
    {
        Transform? parent = Transform.Parent;
        bool shouldBeActive = activeSelf && !IsDestroyed && (parent is null || parent.GameObject.activeInHierarchy);
        // Children depend on this object only through this value, so if it is unchanged the
        // subtree needs no visit.
        if (shouldBeActive == activeInHierarchy)
            return;
        // Stored before the hooks run, so they read the new state and a nested SetActive compares
        // against it.
        activeInHierarchy = shouldBeActive;
        // Parents switch before children: on the way up Awake/OnEnable run top-down, on the way down OnDisable too.
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour behaviour && !behaviour.IsDestroyed)
            {
                if (shouldBeActive)
                    behaviour.Activate();
                else
                    behaviour.Deactivate(destroying: false);
            }
            // For example, OnEnable calls SetActive(false): the nested refresh deactivates the
            // components and children, and this outer pass must not go on activating the rest.
            if (activeInHierarchy != shouldBeActive)
                return; // a hook changed the state again; that call finished the work
        }
        for (int i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).GameObject.RefreshActiveInHierarchy();
    }

    private static void AppendPath(Transform transform, StringBuilder builder)
    {
        // Recurses to the root before appending, so names come out from the top: B under A gives
        // "A/B". A "/" within a name is not escaped.
        if (transform.Parent is not null)
        {
            AppendPath(transform.Parent, builder);
            builder.Append('/');
        }
        builder.Append(transform.GameObject.Name);
    }
}
