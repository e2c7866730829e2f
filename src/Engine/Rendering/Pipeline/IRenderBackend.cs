using System.Numerics;
using CrashCourse.Engine.Core;

namespace CrashCourse.Engine.Rendering;

/// <summary>
/// The draw commands the <see cref="RenderPipeline"/> issues, one frame at a time: targets are bound one at a time
/// (<see cref="BeginCamera"/> … <see cref="EndCamera"/>), blits and composites happen with no target bound.
/// Matrices are System.Numerics row-vector matrices in engine space; the backend converts them once.
/// </summary>
public interface IRenderBackend : IDisposable
{
    /// <summary>A frame starts on a screen of this many pixels.</summary>
    void BeginFrame(int screenWidth, int screenHeight, in RenderEnvironment environment);

    void EndFrame();

    /// <summary>Makes the GPU side of a new pooled target.</summary>
    void CreateTarget(RenderTexture target);

    /// <summary>Frees the GPU side of a target the pool dropped.</summary>
    void ReleaseTarget(RenderTexture target);

    /// <summary>Binds <paramref name="target"/> for drawing with the camera's matrices.</summary>
    void BeginCamera(in CameraView view, RenderTexture target);

    void EndCamera();

    /// <summary>Clears the bound target's colour (to <paramref name="color"/>) and/or depth.</summary>
    void Clear(bool clearColor, bool clearDepth, Color color);

    /// <summary>
    /// Clears <paramref name="target"/>'s colour (to <paramref name="color"/>) and/or depth now, bound or not; the
    /// target bound before (a camera's, or none) is bound again afterwards.
    /// </summary>
    void ClearTarget(RenderTexture target, bool clearColor, bool clearDepth, Color color);

    /// <summary>Fills the bound target with the sky gradient seen by the current camera (no depth written).</summary>
    void DrawSky();

    /// <summary>
    /// Draws one sub-mesh into the bound target (or the screen in the screen stage) with the material's shader, its
    /// values overridden by <paramref name="block"/>. The backend uploads the mesh when its version changed.
    /// </summary>
    void DrawMesh(Mesh mesh, in Matrix4x4 localToWorld, Material material, int subMesh, MaterialPropertyBlock? block, DrawPass pass);

    /// <summary>Copies <paramref name="source"/> over <paramref name="destination"/> (never the same) through the material's shader (none = a plain copy).</summary>
    void Blit(RenderTexture source, RenderTexture destination, Material? material);

    /// <summary>Draws a camera's target onto the screen at <paramref name="screenRect"/> (pixels, origin bottom-left).</summary>
    void Composite(RenderTexture source, Rect screenRect);

    /// <summary>Starts screen-space drawing (the UI stage) with <see cref="CameraView.ForScreen"/>.</summary>
    void BeginScreen(in CameraView view);

    /// <summary>
    /// Clips the screen stage's later draws to <paramref name="screenRect"/> (pixels, origin bottom-left); none draws
    /// unclipped. <see cref="EndScreen"/> turns clipping off.
    /// </summary>
    void SetScissor(Rect? screenRect);

    void EndScreen();

    /// <summary>Frees a mesh's GPU copy now (it is uploaded again if drawn later).</summary>
    void Release(Mesh mesh);
}
