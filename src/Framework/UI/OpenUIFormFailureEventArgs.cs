/*
 * Tells listeners which open request failed and why. UIManager.Fail logs the reason, fills a
 * pooled instance through Create from the request it kept, and fires it on the event hub; Clear
 * resets the payload.
 */
using CrashCourse.Framework.Event;
using Pool = CrashCourse.Framework.ReferencePool.ReferencePool;

namespace CrashCourse.Framework.UI;

/// <summary>A form could not be opened; nothing of it stays.</summary>
public sealed class OpenUIFormFailureEventArgs : GameEventArgs
{
    public static readonly int EventId = FrameworkEventId.OpenUIFormFailure;

    public override int Id => EventId;

    /// <summary>
    /// The id OpenUIForm returned for this request; the manager increments before use, so the first
    /// is 1 and Clear's 0 is not it.
    /// </summary>
    public int SerialId { get; private set; }

    public string UIFormAssetName { get; private set; } = "";

    /// <summary>
    /// May name a group that does not exist, as a missing group is itself a reason for failure.
    /// </summary>
    public string UIGroupName { get; private set; } = "";

    public bool PauseCoveredUIForm { get; private set; }

    /// <summary>Why, without the path.</summary>
    public string ErrorMessage { get; private set; } = "";

    /// <summary>The user data of the open, unchanged.</summary>
    public object? UserData { get; private set; }

    public static OpenUIFormFailureEventArgs Create(int serialId, string uiFormAssetName, string uiGroupName, bool pauseCoveredUIForm, string errorMessage, object? userData)
    {
        var args = Pool.Acquire<OpenUIFormFailureEventArgs>();
        args.SerialId = serialId;
        args.UIFormAssetName = uiFormAssetName;
        args.UIGroupName = uiGroupName;
        args.PauseCoveredUIForm = pauseCoveredUIForm;
        args.ErrorMessage = errorMessage;
        args.UserData = userData;
        return args;
    }

    public override void Clear()
    {
        SerialId = 0;
        UIFormAssetName = "";
        UIGroupName = "";
        PauseCoveredUIForm = false;
        ErrorMessage = "";
        UserData = null;
    }
}
