namespace CrashCourse.Services;

/// <summary>The second install-attribution service: started from a configuration, then tracks events by token.</summary>
public interface ISecondAttributionService
{
    void Start(SecondAttributionConfig config);

    void TrackEvent(SecondAttributionEvent attributionEvent);
}
