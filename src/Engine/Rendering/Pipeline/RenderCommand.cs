namespace CrashCourse.Engine.Rendering;

/// <summary>One recorded command of a <see cref="CommandBuffer"/>.</summary>
internal readonly record struct RenderCommand(
    RenderCommandKind Kind,
    int NameId,
    RenderTextureDescriptor Descriptor,
    RenderTargetIdentifier Source,
    RenderTargetIdentifier Destination,
    Material? Material,
    string? Name);
