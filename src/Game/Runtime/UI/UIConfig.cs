namespace CrashCourse.Game;

/// <summary>The form registry: each <see cref="FormType"/> id with its asset name (the id's field name) and UI group depth.</summary>
public static partial class UIConfig
{
    /// <summary>The asset name of an id without an entry.</summary>
    public const string ErrorFormAssetName = "ErrorForm";

    /// <summary>The depth of an id without an entry.</summary>
    public const int ErrorFormDepth = 6;

    private static readonly UIAssetInfo ErrorInfo = new(ErrorFormAssetName, ErrorFormDepth);

    private static readonly Dictionary<int, UIAssetInfo> uiAssetInfoDic = new()
    {
        [FormType.ControlForm] = new(nameof(FormType.ControlForm), 1),
        [FormType.DemoRestartForm] = new(nameof(FormType.DemoRestartForm), 3),
        [FormType.ScrollListTestForm] = new(nameof(FormType.ScrollListTestForm), 3),
        [FormType.MainForm] = new(nameof(FormType.MainForm), 3),
        [FormType.CoinCountForm] = new(nameof(FormType.CoinCountForm), 4),
        [FormType.InGameForm] = new(nameof(FormType.InGameForm), 3),
        [FormType.EvaluationForm] = new(nameof(FormType.EvaluationForm), 3),
        [FormType.BlackForm] = new(nameof(FormType.BlackForm), 10),
        [FormType.ChooseCarForm] = new(nameof(FormType.ChooseCarForm), 5),
        [FormType.ChooseLevelForm] = new(nameof(FormType.ChooseLevelForm), 5),
        [FormType.OfflineEarningForm] = new(nameof(FormType.OfflineEarningForm), 3),
        [FormType.NewCarUnlockedForm] = new(nameof(FormType.NewCarUnlockedForm), 5),
        [FormType.LoadingForm] = new(nameof(FormType.LoadingForm), 9),
        [FormType.AppEvaluationForm] = new(nameof(FormType.AppEvaluationForm), 5),
        [FormType.SheepCoinGetForm] = new(nameof(FormType.SheepCoinGetForm), 5),
        [FormType.LuckyBoxForm] = new(nameof(FormType.LuckyBoxForm), 5),
        [FormType.GuideForm] = new(nameof(FormType.GuideForm), 9),
        [FormType.MergeForm] = new(nameof(FormType.MergeForm), 3),
        [FormType.SettingForm] = new(nameof(FormType.SettingForm), 4),
    };

    /// <summary>
    /// The entry of <paramref name="formType"/>; false, with "ErrorForm" at depth 6, when the id has none.
    /// </summary>
    public static bool GetUIAssetInfo(int formType, out UIAssetInfo info)
    {
        if (uiAssetInfoDic.TryGetValue(formType, out UIAssetInfo? found))
        {
            info = found;
            return true;
        }
        info = ErrorInfo;
        return false;
    }
}
