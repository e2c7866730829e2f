using CrashCourse.Engine.Core;

namespace CrashCourse.Engine.Rendering;

/// <summary>
/// A light shining along its transform's forward. The first enabled directional light is the <see cref="Sun"/> the
/// lit shader uses. Scene files set <c>type</c>, <c>color</c>, <c>intensity</c>.
/// </summary>
public sealed class Light : Behaviour
{
    private static readonly List<Light> EnabledLights = [];

    private LightType type = LightType.Directional;
    private Color color = new(1f, 0.96f, 0.88f);
    private float intensity = 1f;

    static Light()
    {
        StaticResets.Register(nameof(Light), EnabledLights.Clear);
    }

    public LightType Type
    {
        get => type;
        set => type = value;
    }

    public Color Color
    {
        get => color;
        set => color = value;
    }

    /// <summary>Multiplies <see cref="Color"/> (1 = as given).</summary>
    public float Intensity
    {
        get => intensity;
        set => intensity = value;
    }

    /// <summary>The first enabled directional light (by enable order), or none.</summary>
    public static Light? Sun
    {
        get
        {
            for (int i = 0; i < EnabledLights.Count; i++)
            {
                if (EnabledLights[i].type == LightType.Directional)
                    return EnabledLights[i];
            }
            return null;
        }
    }

    protected override void OnEnable() => EnabledLights.Add(this);

    protected override void OnDisable() => EnabledLights.Remove(this);
}
