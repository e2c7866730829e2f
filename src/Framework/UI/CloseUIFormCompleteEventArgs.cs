using CrashCourse.Framework.Event;
using Pool = CrashCourse.Framework.ReferencePool.ReferencePool;

namespace CrashCourse.Framework.UI;

/// <summary>An open form was closed (not fired for a close that abandoned a load, nor at shut-down).</summary>
public sealed class CloseUIFormCompleteEventArgs : GameEventArgs
{
    public static readonly int EventId = FrameworkEventId.CloseUIFormComplete;

    public override int Id => EventId;

    public int SerialId { get; private set; }

    public string UIFormAssetName { get; private set; } = "";

    public string UIGroupName { get; private set; } = "";

    /// <summary>The user data of the close.</summary>
    public object? UserData { get; private set; }

    public static CloseUIFormCompleteEventArgs Create(int serialId, string uiFormAssetName, string uiGroupName, object? userData)
    {
        var args = Pool.Acquire<CloseUIFormCompleteEventArgs>();
        args.SerialId = serialId;
        args.UIFormAssetName = uiFormAssetName;
        args.UIGroupName = uiGroupName;
        args.UserData = userData;
        return args;
    }

    public override void Clear()
    {
        SerialId = 0;
        UIFormAssetName = "";
        UIGroupName = "";
        UserData = null;
    }
}
