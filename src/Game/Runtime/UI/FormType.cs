/*
 * Numbers the forms through static field initializers, which run in textual order and each take
 * the next value of one shared counter. Inserting, removing or moving a field renumbers those
 * after it, so a raw number kept elsewhere would then name another form.
 */
namespace CrashCourse.Game;

/// <summary>The form ids, 1 to 19 in declaration order; <see cref="UIConfig"/> maps each to its asset and UI group.</summary>
public static class FormType
{
    /// <summary>
    /// Starts at 0 and is incremented before each read, so ControlForm gets 1.
    /// </summary>
    private static int counter;

    public static readonly int ControlForm = ++counter;

    public static readonly int DemoRestartForm = ++counter;

    public static readonly int ScrollListTestForm = ++counter;

    public static readonly int MainForm = ++counter;

    public static readonly int CoinCountForm = ++counter;

    public static readonly int InGameForm = ++counter;

    public static readonly int EvaluationForm = ++counter;

    public static readonly int BlackForm = ++counter;

    public static readonly int ChooseCarForm = ++counter;

    public static readonly int ChooseLevelForm = ++counter;

    public static readonly int OfflineEarningForm = ++counter;

    public static readonly int NewCarUnlockedForm = ++counter;

    public static readonly int LoadingForm = ++counter;

    public static readonly int AppEvaluationForm = ++counter;

    public static readonly int SheepCoinGetForm = ++counter;

    public static readonly int LuckyBoxForm = ++counter;

    public static readonly int GuideForm = ++counter;

    public static readonly int MergeForm = ++counter;

    /// <summary>
    /// An id appended below this one leaves the others unchanged; without an entry in UIConfig it
    /// resolves to ErrorForm.
    /// </summary>
    public static readonly int SettingForm = ++counter;
}
