/*
 * Keeps the arguments of an OpenFormInQueue call so that CloseForm can later pass them to
 * OpenForm.
 */
namespace CrashCourse.Game;

public sealed partial class UISystem
{
    /// <summary>One queued open.</summary>
    public sealed class WaitingOpenFormInfo
    {
        public int formType;

        public Action<UIFormLogic>? onOpenCallback;

        public object? userData;
    }
}
