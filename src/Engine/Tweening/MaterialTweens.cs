using CrashCourse.Engine.Core;
using CrashCourse.Engine.Rendering;

namespace CrashCourse.Engine.Tweening;

/// <summary>
/// Tween shortcuts on a material's values. Each tween has the material as its target (so
/// <see cref="Tweens.KillTarget"/> finds it) and is killed, without completing, at the first update that finds the
/// material destroyed. The start value is read when the tween starts, so tweens appended one after another on one
/// material each start from where the previous one ended.
/// </summary>
public static class MaterialTweens
{
    private static readonly Func<object, bool> Destroyed = static target => target is EngineObject { IsDestroyed: true };

    /// <summary>Tweens the float <paramref name="property"/> (a shader uniform such as "_FinalPower") to <paramref name="endValue"/>.</summary>
    public static Tweener<float> DOFloat(this Material material, float endValue, string property, float duration)
    {
        ArgumentNullException.ThrowIfNull(material);
        ArgumentNullException.ThrowIfNull(property);
        int id = Shader.PropertyToID(property);
        Tweener<float> tween = Tween.To(() => material.GetFloat(id), value => material.SetFloat(id, value), endValue, duration);
        tween.target = material;
        tween.targetGone = Destroyed;
        return tween;
    }
}
