using CrashCourse.Engine.Core;

namespace CrashCourse.Engine.Animation;

/// <summary>
/// Authored motion: curves over <see cref="Length"/> seconds that set local position, scale, Euler angles or the
/// active flag of the animator's object or of objects below it by path ("Child/Name"). Loads from ".anim.json"
/// files (see <see cref="AnimationClipLoader"/>).
/// </summary>
public sealed class AnimationClip
{
    private readonly List<AnimationClipCurve> curves = [];

    public AnimationClip(string name = "Clip")
    {
        Name = name;
    }

    public string Name { get; set; }

    /// <summary>Seconds of one play-through (at least the last key's time when loaded from a file).</summary>
    public float Length { get; set; } = 1f;

    /// <summary>Whether playback wraps instead of ending at <see cref="Length"/>.</summary>
    public bool Loop { get; set; }

    public IReadOnlyList<AnimationClipCurve> Curves => curves;

    /// <summary>Adds a curve, or replaces the one with the same path and property.</summary>
    public void SetCurve(string path, AnimatedProperty property, AnimationCurve curve)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(curve);
        for (int i = 0; i < curves.Count; i++)
        {
            if (curves[i].Path == path && curves[i].Property == property)
            {
                curves[i] = new AnimationClipCurve(path, property, curve);
                return;
            }
        }
        curves.Add(new AnimationClipCurve(path, property, curve));
    }

    /// <summary>
    /// Poses the objects below <paramref name="root"/> at <paramref name="time"/> seconds now (paths that name no
    /// object are skipped). Resolves paths each call; the animator caches them instead.
    /// </summary>
    public void SampleAnimation(GameObject root, float time)
    {
        ArgumentNullException.ThrowIfNull(root);
        for (int i = 0; i < curves.Count; i++)
        {
            Transform? target = curves[i].Path.Length == 0 ? root.Transform : root.Transform.Find(curves[i].Path);
            if (target is not null)
                Apply(target, curves[i].Property, curves[i].Curve.Evaluate(time));
        }
    }

    internal static void Apply(Transform target, AnimatedProperty property, float value)
    {
        switch (property)
        {
            case AnimatedProperty.LocalPositionX:
                target.LocalPosition = target.LocalPosition with { X = value };
                break;
            case AnimatedProperty.LocalPositionY:
                target.LocalPosition = target.LocalPosition with { Y = value };
                break;
            case AnimatedProperty.LocalPositionZ:
                target.LocalPosition = target.LocalPosition with { Z = value };
                break;
            case AnimatedProperty.LocalScaleX:
                target.LocalScale = target.LocalScale with { X = value };
                break;
            case AnimatedProperty.LocalScaleY:
                target.LocalScale = target.LocalScale with { Y = value };
                break;
            case AnimatedProperty.LocalScaleZ:
                target.LocalScale = target.LocalScale with { Z = value };
                break;
            case AnimatedProperty.LocalEulerAnglesX:
                target.LocalEulerAngles = target.LocalEulerAngles with { X = value };
                break;
            case AnimatedProperty.LocalEulerAnglesY:
                target.LocalEulerAngles = target.LocalEulerAngles with { Y = value };
                break;
            case AnimatedProperty.LocalEulerAnglesZ:
                target.LocalEulerAngles = target.LocalEulerAngles with { Z = value };
                break;
            case AnimatedProperty.Active:
                bool active = value >= 0.5f;
                if (target.GameObject.ActiveSelf != active)
                    target.GameObject.SetActive(active);
                break;
        }
    }

    /// <summary>The file spelling of <paramref name="property"/> ("localScale.y").</summary>
    public static string PropertyName(AnimatedProperty property) => property switch
    {
        AnimatedProperty.LocalPositionX => "localPosition.x",
        AnimatedProperty.LocalPositionY => "localPosition.y",
        AnimatedProperty.LocalPositionZ => "localPosition.z",
        AnimatedProperty.LocalScaleX => "localScale.x",
        AnimatedProperty.LocalScaleY => "localScale.y",
        AnimatedProperty.LocalScaleZ => "localScale.z",
        AnimatedProperty.LocalEulerAnglesX => "localEulerAngles.x",
        AnimatedProperty.LocalEulerAnglesY => "localEulerAngles.y",
        AnimatedProperty.LocalEulerAnglesZ => "localEulerAngles.z",
        _ => "active",
    };

    /// <summary>The property a file names, or false.</summary>
    public static bool TryParseProperty(string name, out AnimatedProperty property)
    {
        foreach (AnimatedProperty p in Enum.GetValues<AnimatedProperty>())
        {
            if (PropertyName(p) == name)
            {
                property = p;
                return true;
            }
        }
        property = default;
        return false;
    }
}
