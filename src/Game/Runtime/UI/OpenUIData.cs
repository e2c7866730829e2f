namespace CrashCourse.Game;

/// <summary>
/// One open request of <see cref="UISystem"/>: the framework's user data of the open, taken from the reference pool
/// and released after the framework's answer. The form's open hook receives <see cref="openUserData"/>.
/// </summary>
public sealed class OpenUIData : IReference
{
    /// <summary>The caller's user data, handed to the form's open hook.</summary>
    public object? openUserData;

    public int formType = -1;

    /// <summary>Called once, with the form's logic, when the form is open.</summary>
    public Action<UIFormLogic>? onComplete;

    /// <summary>Called when the form's asset fails to load.</summary>
    public Action? onFailure;

    public void Clear()
    {
        openUserData = null;
        formType = -1;
        onComplete = null;
        onFailure = null;
    }
}
