using System.Numerics;
using CrashCourse.Engine.Core;

namespace CrashCourse.Engine.Rendering;

/// <summary>
/// One command the <see cref="NullRenderBackend"/> saw: its pass, the camera being drawn (none for blits, composites
/// and the screen stage), the mesh and material of a mesh draw (the blit material of a blit) and the target bound
/// (the destination of a blit, the source of a composite); for screen-stage draws the scissor rectangle in force
/// (pixels, origin bottom-left) and the main texture the draw's property block set.
/// </summary>
public readonly record struct RecordedDraw(
    DrawPass Pass,
    Camera? Camera,
    Mesh? Mesh,
    Material? Material,
    int SubMesh,
    Matrix4x4 LocalToWorld,
    RenderTexture? Target,
    Rect? Scissor = null,
    Texture2D? BlockTexture = null);
