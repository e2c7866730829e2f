namespace CrashCourse.Engine.Input;

/// <summary>Polls two sources into the same frame, first then second; the first wins a contested transition.</summary>
public sealed class CombinedInputSource : IInputSource
{
    private readonly IInputSource first;
    private readonly IInputSource second;

    public CombinedInputSource(IInputSource first, IInputSource second)
    {
        this.first = first ?? throw new ArgumentNullException(nameof(first));
        this.second = second ?? throw new ArgumentNullException(nameof(second));
    }

    public void Poll(InputFrame frame, double unscaledTime)
    {
        first.Poll(frame, unscaledTime);
        second.Poll(frame, unscaledTime);
    }
}
