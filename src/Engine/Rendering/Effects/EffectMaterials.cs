using CrashCourse.Engine.Core;

namespace CrashCourse.Engine.Rendering;

/// <summary>The shared materials effects draw with when none is set: unlit, alpha-blended, double-sided.</summary>
internal static class EffectMaterials
{
    private static Material? particle;
    private static Material? plain;

    static EffectMaterials()
    {
        StaticResets.Register(nameof(EffectMaterials), static () =>
        {
            particle = null;
            plain = null;
        });
    }

    /// <summary>A soft round dot, so default particles read as puffs.</summary>
    public static Material Particle => particle is { IsDestroyed: false } ? particle : particle = Create("Default Particle", SoftDot());

    /// <summary>Plain white (trails, sprites without a material).</summary>
    public static Material Plain => plain is { IsDestroyed: false } ? plain : plain = Create("Default Effect", null);

    /// <summary>An unlit transparent double-sided material sampling <paramref name="texture"/> (none = white).</summary>
    public static Material Create(string name, Texture2D? texture)
    {
        var material = new Material(Shader.Find("Unlit"))
        {
            Name = name,
            Transparent = true,
            DoubleSided = true,
            RenderQueue = Material.TransparentQueue,
        };
        if (texture is not null)
            material.MainTexture = texture;
        return material;
    }

    private static Texture2D SoftDot()
    {
        const int size = 32;
        var texture = new Texture2D(size, size, "Default Particle") { WrapMode = TextureWrapMode.Clamp };
        var pixels = new Color[size * size];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2f - 1f;
                float dy = (y + 0.5f) / size * 2f - 1f;
                float falloff = Math.Clamp(1f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                pixels[y * size + x] = Color.White.WithAlpha(falloff * falloff * (3f - 2f * falloff));
            }
        }
        texture.SetPixels(pixels);
        texture.Apply();
        return texture;
    }
}
