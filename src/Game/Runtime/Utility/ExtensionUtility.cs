using CrashCourse.Engine.Physics;
using CrashCourse.Engine.Rendering;
using CrashCourse.Engine.UI;
using CrashCourse.Framework.Event;

namespace CrashCourse.Game;

/// <summary>
/// Helpers on engine objects: particle systems, graphics, objects, colliders, transforms, render targets, lists and
/// the event hub. Random draws come from <see cref="UniformRandom"/>. No code of the game calls these yet.
/// </summary>
public static class ExtensionUtility
{
    /// <summary>Whole seconds (rounded down, before 1970 too) from 1970-01-01 UTC to <paramref name="dt"/>; an unspecified kind counts as local time.</summary>
    public static double ConvertToUnixTimestamp(this DateTime dt) => NumberUtility.ConvertToUnixTimestamp(dt);

    /// <summary>Plays every system of the array, children included; none does nothing.</summary>
    public static void Play(this ParticleSystem?[]? fxs)
    {
        if (fxs is null)
            return;
        foreach (ParticleSystem? fx in fxs)
            fx?.Play(withChildren: true);
    }

    /// <summary>Stops emitting, children included; live particles finish. None does nothing.</summary>
    public static void Stop(this ParticleSystem?[]? fxs) => StopAll(fxs, ParticleSystemStopBehavior.StopEmitting);

    /// <summary>Stops emitting and removes the live particles, children included. None does nothing.</summary>
    public static void StopAndClear(this ParticleSystem?[]? fxs) => StopAll(fxs, ParticleSystemStopBehavior.StopEmittingAndClear);

    /// <summary>Switches off play-on-start of every system of the array (not their children). None does nothing.</summary>
    public static void DisablePlayOnAwake(this ParticleSystem?[]? fxs)
    {
        if (fxs is null)
            return;
        foreach (ParticleSystem? fx in fxs)
        {
            if (fx is not null)
                fx.Main.PlayOnAwake = false;
        }
    }

    /// <summary>Keeps the graphic's colour and sets its alpha; none does nothing.</summary>
    public static void SetAlpha(this Graphic? graphic, float a)
    {
        if (graphic is not null)
            graphic.Color = graphic.Color with { A = a };
    }

    /// <summary>Activates or deactivates every object; none does nothing, missing elements are skipped.</summary>
    public static void SetActive(this IEnumerable<GameObject?>? gameObjects, bool isActive)
    {
        if (gameObjects is null)
            return;
        foreach (GameObject? gameObject in gameObjects)
        {
            if (gameObject.Exists())
                gameObject!.SetActive(isActive);
        }
    }

    /// <summary>Enables or disables every collider; none does nothing, missing elements are skipped.</summary>
    public static void SetEnable(this IEnumerable<Collider?>? colliders, bool isEnable)
    {
        if (colliders is null)
            return;
        foreach (Collider? collider in colliders)
        {
            if (collider.Exists())
                collider!.Enabled = isEnable;
        }
    }

    /// <summary>
    /// The mean of the colliders' world bounds centres (a collider not active and enabled counts as the origin). An
    /// empty list gives NaN in every axis; none is an argument error naming "colliders".
    /// </summary>
    public static Vector3 GetAverageCenterPosition(this IList<Collider> colliders)
    {
        ArgumentNullException.ThrowIfNull(colliders);
        Vector3 sum = Vector3.Zero;
        for (int i = 0; i < colliders.Count; i++)
        {
            Collider collider = colliders[i] ?? throw new ArgumentException($"colliders[{i}] is none.", nameof(colliders));
            sum += collider.Bounds.Center;
        }
        return sum / colliders.Count;
    }

    /// <summary>A uniform integer in [min, max], both included.</summary>
    public static int Random(this RangeInt rangeInt) => rangeInt.RandomValue();

    /// <summary>The names from the root down to the object, each followed by "/"; "null game object" for none.</summary>
    public static string PathInScene(this GameObject? gameObject) => CommonUtility.PathInScene(gameObject);

    /// <summary>Local position 0, rotation identity and scale 1, each unless ignored; none does nothing.</summary>
    public static void ResetTransformLocal(this Transform? transform, bool ignorePosition = false, bool ignoreRotation = false, bool ignoreScale = false)
    {
        if (transform is null)
            return;
        if (!ignorePosition)
            transform.LocalPosition = Vector3.Zero;
        if (!ignoreRotation)
            transform.LocalRotation = Quaternion.Identity;
        if (!ignoreScale)
            transform.LocalScale = Vector3.One;
    }

    /// <summary>Clears the target's colour (to <paramref name="c"/>) and depth now; the target bound before stays bound. None does nothing.</summary>
    public static void SetColor(this RenderTexture? rt, Color c) => rt?.Clear(clearColor: true, clearDepth: true, c);

    /// <summary>An element at a uniform random index; the type's default for none or an empty list.</summary>
    public static T? RandomElement<T>(this IList<T>? l) => l is null || l.Count == 0 ? default : l[UniformRandom.Range(0, l.Count)];

    /// <summary>
    /// Swaps each of the first n − 1 elements with one drawn from after it ([i + 1, count)), n being the count, or
    /// <paramref name="shuffleCount"/> when that is smaller and not negative; so no element stays in place by its
    /// own draw. None or n &lt; 2 does nothing.
    /// </summary>
    public static void Shuffle<T>(this IList<T>? list, int shuffleCount = -1)
    {
        if (list is null)
            return;
        int n = shuffleCount < 0 ? list.Count : Math.Min(list.Count, shuffleCount);
        for (int i = 0; i < n - 1; i++)
        {
            int j = UniformRandom.Range(i + 1, list.Count);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    /// <summary><paramref name="from"/> takes <paramref name="target"/>'s world position and rotation; either none does nothing.</summary>
    public static void AlignTransforms(this Transform? from, Transform? target)
    {
        if (from is null || target is null)
            return;
        from.SetPositionAndRotation(target.Position, target.Rotation);
    }

    /// <summary>The first <typeparamref name="T"/> on the parent, the grandparent and so on (not on the start); none when there is none.</summary>
    public static T? FindComponentThroughParent<T>(this Transform? startTransform) where T : class
    {
        for (Transform? transform = startTransform?.Parent; transform is not null; transform = transform.Parent)
        {
            if (transform.GameObject.GetComponent<T>() is { } component)
                return component;
        }
        return null;
    }

    /// <summary>
    /// The object names from just below <paramref name="stopNode"/> (from the root when it is none or not an
    /// ancestor) down to <paramref name="target"/>, which comes last; empty when they are the same.
    /// </summary>
    public static string[] GetHierarchyNames(this Transform target, Transform? stopNode)
    {
        ArgumentNullException.ThrowIfNull(target);
        var names = new List<string>();
        for (Transform? transform = target; transform is not null && transform != stopNode; transform = transform.Parent)
            names.Add(transform.GameObject.Name);
        names.Reverse();
        return [.. names];
    }

    /// <summary>Follows the names one direct child at a time; none for a none parent or names, empty names or a missing step.</summary>
    public static Transform? FindChildByHierarchyNames(this Transform? parent, IReadOnlyList<string>? hierarchyNames)
    {
        if (parent is null || hierarchyNames is null || hierarchyNames.Count == 0)
            return null;
        Transform? current = parent;
        foreach (string name in hierarchyNames)
        {
            current = DirectChild(current, name);
            if (current is null)
                return null;
        }
        return current;
    }

    /// <summary>Splits <paramref name="hierarchyPath"/> at "/" and creates one object per name (see the other overload).</summary>
    public static void CreateHierarchy(this Transform root, string hierarchyPath)
    {
        ArgumentNullException.ThrowIfNull(hierarchyPath);
        root.CreateHierarchy(hierarchyPath.Split('/'));
    }

    /// <summary>
    /// Creates one new object per name, each a child of the previous (the first under <paramref name="root"/>),
    /// each with a reset local transform. Existing children of the same names are not reused.
    /// </summary>
    public static void CreateHierarchy(this Transform root, IReadOnlyList<string> hierarchyNames)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(hierarchyNames);
        Transform parent = root;
        foreach (string name in hierarchyNames)
        {
            var child = new GameObject(name, root.GameObject.Scene);
            child.Transform.SetParent(parent, worldPositionStays: false);
            child.Transform.ResetTransformLocal();
            parent = child.Transform;
        }
    }

    /// <summary>Component-wise product.</summary>
    public static Vector3 ChannelMultiply(this Vector3 a, Vector3 b) => a * b;

    /// <summary>Component-wise quotient.</summary>
    public static Vector3 ChannelDivide(this Vector3 a, Vector3 b) => a / b;

    /// <summary>(x, y, z, 1).</summary>
    public static Vector4 ToPositionVector4(this Vector3 p) => new(p, 1f);

    /// <summary>Unsubscribes <paramref name="handler"/> from <paramref name="eventId"/> only when it is subscribed to it.</summary>
    public static void TryUnSubscribe(this EventHub? eventComponent, int eventId, EventHandler<GameEventArgs>? handler)
    {
        eventComponent?.TryUnsubscribe(eventId, handler);
    }

    private static void StopAll(ParticleSystem?[]? fxs, ParticleSystemStopBehavior behavior)
    {
        if (fxs is null)
            return;
        foreach (ParticleSystem? fx in fxs)
            fx?.Stop(withChildren: true, behavior);
    }

    private static Transform? DirectChild(Transform parent, string name)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            Transform child = parent.GetChild(i);
            if (child.GameObject.Name == name)
                return child;
        }
        return null;
    }
}
