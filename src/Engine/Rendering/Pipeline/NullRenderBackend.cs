using System.Numerics;
using CrashCourse.Engine.Core;

namespace CrashCourse.Engine.Rendering;

/// <summary>
/// A backend that draws nothing and records every command in <see cref="Draws"/>, in order, so headless tests can
/// check what was drawn, by which camera and in which pass. Keeps recording until <see cref="Clear"/>; turn
/// <see cref="Recording"/> off for long runs.
/// </summary>
public sealed class NullRenderBackend : IRenderBackend
{
    private Camera? camera;
    private RenderTexture? target;
    private Rect? scissor;

    /// <summary>Everything drawn since the last <see cref="Clear"/>.</summary>
    public List<RecordedDraw> Draws { get; } = new();

    /// <summary>The views bound for drawing (<see cref="BeginCamera"/>) since the last <see cref="Clear"/>, in order.</summary>
    public List<CameraView> Views { get; } = new();

    public bool Recording { get; set; } = true;

    /// <summary>Frames begun.</summary>
    public int Frames { get; private set; }

    /// <summary>GPU targets currently alive (created and not released).</summary>
    public int LiveTargets { get; private set; }

    /// <summary>The environment of the last frame.</summary>
    public RenderEnvironment Environment { get; private set; }

    public void Clear()
    {
        Draws.Clear();
        Views.Clear();
    }

    public void BeginFrame(int screenWidth, int screenHeight, in RenderEnvironment environment)
    {
        Frames++;
        Environment = environment;
    }

    public void EndFrame()
    {
    }

    public void CreateTarget(RenderTexture target) => LiveTargets++;

    public void ReleaseTarget(RenderTexture target) => LiveTargets--;

    public void BeginCamera(in CameraView view, RenderTexture target)
    {
        camera = view.Camera;
        this.target = target;
        if (Recording)
            Views.Add(view);
    }

    public void EndCamera()
    {
        camera = null;
        target = null;
    }

    public void Clear(bool clearColor, bool clearDepth, Color color) => Record(DrawPass.Clear, null, null, 0, Matrix4x4.Identity);

    public void DrawSky() => Record(DrawPass.Sky, null, null, 0, Matrix4x4.Identity);

    public void DrawMesh(Mesh mesh, in Matrix4x4 localToWorld, Material material, int subMesh, MaterialPropertyBlock? block, DrawPass pass) =>
        Record(pass, mesh, material, subMesh, localToWorld, block);

    public void Blit(RenderTexture source, RenderTexture destination, Material? material)
    {
        if (ReferenceEquals(source, destination))
            throw new InvalidOperationException("A blit cannot read and write the same target.");
        if (Recording)
            Draws.Add(new RecordedDraw(DrawPass.Blit, null, null, material, 0, Matrix4x4.Identity, destination));
    }

    public void Composite(RenderTexture source, Rect screenRect)
    {
        if (Recording)
            Draws.Add(new RecordedDraw(DrawPass.Composite, null, null, null, 0, Matrix4x4.Identity, source));
    }

    public void BeginScreen(in CameraView view)
    {
        camera = null;
        target = null;
    }

    public void SetScissor(Rect? screenRect) => scissor = screenRect;

    public void EndScreen() => scissor = null;

    public void Release(Mesh mesh)
    {
    }

    public void Dispose()
    {
    }

    private void Record(DrawPass pass, Mesh? mesh, Material? material, int subMesh, in Matrix4x4 matrix, MaterialPropertyBlock? block = null)
    {
        if (Recording)
            Draws.Add(new RecordedDraw(pass, camera, mesh, material, subMesh, matrix, target, scissor, block?.GetTexture(Material.MainTexId)));
    }
}
