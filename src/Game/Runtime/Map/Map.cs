namespace CrashCourse.Game;

/// <summary>
/// The course root: where the car starts, what a restart puts back, and what hides while the garage board is up.
/// <see cref="Current"/> is set when the root wakes and stays until the next course's root replaces it; after its
/// scene unloads it is a destroyed object, so callers test it with <c>Exists()</c>.
/// </summary>
public sealed class Map : Behaviour
{
    // Authoring containers; no code reads them.
    internal Transform? mapFunctionsParent = null;
    internal Transform? mapGameObjectsParent = null;

    internal Transform? startPoint = null;
    internal List<MapResettableObject> resettableObjects = new();
    internal List<GameObject> hideInMergeObjects = new();

    static Map()
    {
        StaticResets.Register(nameof(Map), () => Current = null);
    }

    /// <summary>The root of the loaded course, or none before the first course wakes.</summary>
    public static Map? Current { get; private set; }

    /// <summary>The car's spawn pose (world position and rotation), or none when the course lacks one.</summary>
    public Transform? StartPoint => startPoint;

    /// <summary>The objects a restart resets, in reset order.</summary>
    public IReadOnlyList<MapResettableObject> ResettableObjects => resettableObjects;

    /// <summary>Puts every listed course object back to its start state, in list order (an object listed twice is reset twice).</summary>
    public void ResetMapObjects()
    {
        for (int i = 0; i < resettableObjects.Count; i++)
        {
            MapResettableObject item = resettableObjects[i];
            if (!item.Exists())
            {
                Log.Warning($"Map '{GameObject.Path}': resettable object {i} is missing; skipped.");
                continue;
            }
            item.ResetObject();
        }
    }

    /// <summary>Shows (<paramref name="isMerge"/> true) or hides (false) every object hidden while the garage board is up.</summary>
    public void SetMergeObjectEnable(bool isMerge)
    {
        for (int i = 0; i < hideInMergeObjects.Count; i++)
        {
            GameObject item = hideInMergeObjects[i];
            if (item.Exists())
                item.SetActive(isMerge);
        }
    }

    protected override void Awake() => Current = this;
}
