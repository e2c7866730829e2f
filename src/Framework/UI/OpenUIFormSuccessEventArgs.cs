using CrashCourse.Framework.Event;
using Pool = CrashCourse.Framework.ReferencePool.ReferencePool;

namespace CrashCourse.Framework.UI;

/// <summary>A form was opened: its logic's init (new instance only) and open hooks have run and its group was renumbered.</summary>
public sealed class OpenUIFormSuccessEventArgs : GameEventArgs
{
    public static readonly int EventId = FrameworkEventId.OpenUIFormSuccess;

    public override int Id => EventId;

    public UIForm UIForm { get; private set; } = null!;

    /// <summary>Unscaled seconds from the request to the open.</summary>
    public float Duration { get; private set; }

    /// <summary>The user data of the open, unchanged.</summary>
    public object? UserData { get; private set; }

    public static OpenUIFormSuccessEventArgs Create(UIForm uiForm, float duration, object? userData)
    {
        ArgumentNullException.ThrowIfNull(uiForm);
        var args = Pool.Acquire<OpenUIFormSuccessEventArgs>();
        args.UIForm = uiForm;
        args.Duration = duration;
        args.UserData = userData;
        return args;
    }

    public override void Clear()
    {
        UIForm = null!;
        Duration = 0f;
        UserData = null;
    }
}
