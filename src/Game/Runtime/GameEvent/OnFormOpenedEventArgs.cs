/*
 * Carries an opened form's logic and type together in a pooled instance, both written by Create
 * and both reset by Clear.
 */
namespace CrashCourse.Game;

/// <summary>A form finished opening; <c>openedForm</c> is its logic, <c>openedFormID</c> its form type.</summary>
public sealed class OnFormOpenedEventArgs : GameEventArgs
{
    public UIFormLogic? openedForm;

    public int openedFormID;

    public override int Id => GameEventID.OnFormOpened;

    public static OnFormOpenedEventArgs Create(UIFormLogic? openedForm, int openedFormID)
    {
        OnFormOpenedEventArgs args = ReferencePool.Acquire<OnFormOpenedEventArgs>();
        args.openedForm = openedForm;
        args.openedFormID = openedFormID;
        return args;
    }

    public override void Clear()
    {
        // Drops the reference, so a pooled instance does not keep the form's logic reachable.
        openedForm = null;
        openedFormID = 0;
    }
}
