using CrashCourse.Engine.Core;

namespace CrashCourse.Engine.UI;

/// <summary>
/// Alpha, interactability and raycast blocking for its object and everything below. Values multiply (alpha) or
/// combine (the flags) with the groups above, up to a group that ignores its parents. A disabled group has no
/// effect. Read by the drawer, the raycasts and <see cref="Selectable"/> when they run.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    private float alpha = 1f;
    private bool interactable = true;
    private bool blocksRaycasts = true;
    private bool ignoreParentGroups;

    /// <summary>0 to 1 (clamped).</summary>
    public float Alpha
    {
        get => alpha;
        set => alpha = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>False makes every selectable below non-interactable.</summary>
    public bool Interactable
    {
        get => interactable;
        set => interactable = value;
    }

    /// <summary>False lets touches pass through every graphic below to what lies under them.</summary>
    public bool BlocksRaycasts
    {
        get => blocksRaycasts;
        set => blocksRaycasts = value;
    }

    /// <summary>True makes this group the top of the chain: the groups above it are ignored.</summary>
    public bool IgnoreParentGroups
    {
        get => ignoreParentGroups;
        set => ignoreParentGroups = value;
    }

    /// <summary>The combined alpha of the groups over <paramref name="transform"/> (itself included).</summary>
    public static float GetInheritedAlpha(Transform transform)
    {
        Evaluate(transform, out float a, out _, out _);
        return a;
    }

    /// <summary>Whether the groups over <paramref name="transform"/> (itself included) allow interaction.</summary>
    public static bool IsInteractionAllowed(Transform transform)
    {
        Evaluate(transform, out _, out bool allowed, out _);
        return allowed;
    }

    /// <summary>Whether the groups over <paramref name="transform"/> (itself included) let it take raycasts.</summary>
    public static bool AllowsRaycasts(Transform transform)
    {
        Evaluate(transform, out _, out _, out bool blocks);
        return blocks;
    }

    internal static void Evaluate(Transform transform, out float alpha, out bool interactable, out bool blocksRaycasts)
    {
        alpha = 1f;
        interactable = true;
        blocksRaycasts = true;
        for (Transform? t = transform; t is not null; t = t.Parent)
        {
            GameObject owner = t.GameObject;
            bool stop = false;
            for (int i = 0; i < owner.ComponentCount; i++)
            {
                if (owner.GetComponentAt(i) is not CanvasGroup group || !group.IsActiveAndEnabled)
                    continue;
                alpha *= group.alpha;
                interactable &= group.interactable;
                blocksRaycasts &= group.blocksRaycasts;
                stop |= group.ignoreParentGroups;
            }
            if (stop)
                return;
        }
    }
}
