using CrashCourse.Engine.Core;
using CrashCourse.Engine.Rendering;

namespace CrashCourse.Engine.Tests.Rendering.Effects;

/// <summary>Draws one frame through the null backend and reads back what an effect submitted.</summary>
internal static class EffectDraws
{
    /// <summary>The mesh drawn with <paramref name="material"/> in the last pipeline run, or none.</summary>
    public static Mesh? Render(Material material)
    {
        Screen.Set(540, 960);
        if (Camera.AllCameras.Count == 0)
        {
            var camera = new GameObject("Camera").AddComponent<Camera>();
            camera.Transform.Position = new System.Numerics.Vector3(0f, 2f, -10f);
        }
        var backend = new NullRenderBackend();
        using var pipeline = new RenderPipeline(backend);
        pipeline.Run();
        foreach (RecordedDraw draw in backend.Draws)
        {
            if (ReferenceEquals(draw.Material, material))
                return draw.Mesh;
        }
        return null;
    }

    /// <summary>Quads of a dynamic effect mesh that are drawn (the rest are collapsed and fully transparent).</summary>
    public static int VisibleQuads(Mesh mesh)
    {
        Color[] colors = mesh.Colors;
        int visible = 0;
        for (int q = 0; q * 4 < colors.Length; q++)
        {
            if (colors[q * 4].A > 0f || colors[q * 4 + 2].A > 0f)
                visible++;
        }
        return visible;
    }
}
