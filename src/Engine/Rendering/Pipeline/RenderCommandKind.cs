/*
 * Selects which step RenderPipeline.Execute runs for each recorded command.
 */
namespace CrashCourse.Engine.Rendering;

internal enum RenderCommandKind
{
    GetTemporary,
    ReleaseTemporary,
    Blit,
    /// <summary>
    /// Execute skips both sample kinds; they only mark regions.
    /// </summary>
    BeginSample,
    EndSample,
}
