using Rl = Raylib_cs;

namespace CrashCourse.Engine.Rendering.Raylib;

/// <summary>The GPU side of a <see cref="RenderTexture"/>: a raylib render texture with colour and depth.</summary>
internal sealed class RaylibTarget
{
    public RaylibTarget(RaylibRenderBackend owner, Rl.RenderTexture2D texture)
    {
        Owner = owner;
        Texture = texture;
    }

    public RaylibRenderBackend Owner { get; }

    public Rl.RenderTexture2D Texture { get; }
}
