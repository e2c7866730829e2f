/*
 * Carries the closed form's type as an int in a pooled instance, which Create fills after
 * acquiring it and Clear sets back to 0.
 */
namespace CrashCourse.Game;

/// <summary>An open form was closed; <c>closedFormId</c> is its form type.</summary>
public sealed class OnFormClosedEventArgs : GameEventArgs
{
    public int closedFormId;

    public override int Id => GameEventID.OnFormClosed;

    public static OnFormClosedEventArgs Create(int closedFormId)
    {
        OnFormClosedEventArgs args = ReferencePool.Acquire<OnFormClosedEventArgs>();
        args.closedFormId = closedFormId;
        return args;
    }

    public override void Clear()
    {
        closedFormId = 0;
    }
}
