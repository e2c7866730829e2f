namespace CrashCourse.Engine.Rendering;

/// <summary>When in a base camera's drawing a <see cref="RenderPass"/> runs; passes of one event run in enqueue order.</summary>
public enum RenderPassEvent
{
    /// <summary>After the clear and the sky, before any geometry.</summary>
    BeforeRenderingOpaques = 250,

    /// <summary>After the opaque geometry and the blob shadows.</summary>
    AfterRenderingOpaques = 300,

    BeforeRenderingTransparents = 450,

    /// <summary>The post hook: after the transparent geometry, before the overlay cameras.</summary>
    AfterRenderingTransparents = 500,

    BeforeRenderingPostProcessing = 550,

    AfterRenderingPostProcessing = 600,

    /// <summary>After the overlay cameras, before the picture goes to the screen.</summary>
    AfterRendering = 1000,
}
