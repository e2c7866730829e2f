namespace CrashCourse.Framework;

/// <summary>A framework part updated by <see cref="FrameworkEntry"/> before event delivery (load completions).</summary>
internal interface IFrameworkModule
{
    /// <summary>Each framework update, with the frame's scaled and unscaled seconds.</summary>
    void Update(float elapseSeconds, float realElapseSeconds);

    /// <summary>When the framework shuts down, after the entities were hidden and before the event hub is cleared.</summary>
    void Shutdown();
}
