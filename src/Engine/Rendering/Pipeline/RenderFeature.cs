namespace CrashCourse.Engine.Rendering;

/// <summary>
/// Adds passes to every base camera the pipeline draws. Added with <see cref="RenderPipeline.AddFeature"/>, which
/// calls <see cref="Create"/> once; <see cref="AddRenderPasses"/> then runs for each base camera every frame, before
/// that camera draws. A feature that throws is logged once and skipped for that camera.
/// </summary>
public abstract class RenderFeature
{
    /// <summary>Inactive features are not asked for passes.</summary>
    public bool IsActive { get; set; } = true;

    internal bool IsCreated { get; set; }

    /// <summary>Makes the feature's passes and materials.</summary>
    public abstract void Create();

    /// <summary>Enqueues this camera's passes with <see cref="CameraRenderer.EnqueuePass"/>.</summary>
    public abstract void AddRenderPasses(CameraRenderer renderer, ref RenderingData renderingData);
}
