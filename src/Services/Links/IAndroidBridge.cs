namespace CrashCourse.Services;

/// <summary>The phone platform's side of an Android build: the current activity starting other activities.</summary>
public interface IAndroidBridge
{
    /// <summary>Starts an activity with a view intent on <paramref name="uri"/>.</summary>
    void StartViewActivity(string uri);
}
