using CrashCourse.Engine.Core;
using CrashCourse.Engine.Input;

namespace CrashCourse.Engine.Hosting;

/// <summary>
/// A host without a window, GL context or sound device: every frame is exactly 1/60 s of host time, run as fast
/// as the machine allows. Input comes only from a script (<see cref="HostOptions.InputFile"/>, or
/// <see cref="InputSource"/> set by a test).
/// </summary>
public class HeadlessHost : GameHost
{
    public const float FrameSeconds = 1f / 60f;

    public HeadlessHost(HostOptions? options = null)
        : base(options ?? new HostOptions { LogToFile = false })
    {
        if (Options.InputFile is not string path)
            return;
        try
        {
            InputSource = ScriptedInputSource.Load(path);
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    /// <summary>Where this host's input comes from; none means no input at all.</summary>
    public IInputSource? InputSource { get; set; }

    protected override float NextFrameSeconds() => FrameSeconds;

    protected internal override void PollInput() => Input.Input.Poll(InputSource, Time.UnscaledTime);
}
