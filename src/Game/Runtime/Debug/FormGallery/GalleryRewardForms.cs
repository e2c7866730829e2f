using CrashCourse.Engine.Assets;
using CrashCourse.Engine.UI;

namespace CrashCourse.Game;

/// <summary>
/// The form gallery's turns of the reward pop-ups: the offline earnings with a sample pay-out, the new-car banner
/// sliding through with the second car, and the lucky box running a draw from a fresh box (no cell drawn, no
/// lucky-box car unlocked, sheep coins for three draws).
/// </summary>
internal static class GalleryRewardForms
{
    /// <summary>The gallery's time per form that the turns below are measured against.</summary>
    private const float DefaultSecondsPerForm = 3f;

    /// <summary>Real seconds the banner needs at the default pace: in, its pause and out.</summary>
    private const float BannerTurnSeconds = 4.5f;

    /// <summary>Real seconds a lucky-box draw needs at the longest marquee, with the pop-in, at the default pace.</summary>
    private const float LuckyBoxTurnSeconds = 8.5f;

    private const int SampleOfflineCoins = 1280;
    private const int SampleCarId = 2;

    /// <summary>
    /// Seconds on screen for a form at the gallery's pace <paramref name="secondsPerForm"/>: the banner and the lucky
    /// box get their longer turns in proportion (the whole of them at the default 3 s), every other form the pace.
    /// </summary>
    public static float SecondsOnScreen(int formType, float secondsPerForm) =>
        formType == FormType.LuckyBoxForm ? secondsPerForm * LuckyBoxTurnSeconds / DefaultSecondsPerForm
        : formType == FormType.NewCarUnlockedForm ? secondsPerForm * BannerTurnSeconds / DefaultSecondsPerForm
        : secondsPerForm;

    /// <summary>The open parameter of the reward forms that refuse to open without one; none for the rest.</summary>
    public static object? OpenUserData(int formType)
    {
        if (formType == FormType.OfflineEarningForm)
        {
            EnsureTables();
            return new OfflineEarningForm.OpenParameter { earningCoinCount = SampleOfflineCoins };
        }
        if (formType == FormType.NewCarUnlockedForm)
        {
            EnsureTables();
            return new NewCarUnlockForm.OpenParameter { unlockCarId = SampleCarId };
        }
        if (formType == FormType.LuckyBoxForm)
            ResetLuckyBox();
        return null;
    }

    /// <summary>Starts a draw on the lucky box just opened; the other reward forms run on their own.</summary>
    public static void Prepare(UIFormLogic logic)
    {
        if (logic is LuckyBoxForm { DrawOnceButton: { } draw })
            draw.OnPointerClick(new PointerEventData());
    }

    /// <summary>The gallery's save with no cell drawn, only the starter car and sheep coins for three draws.</summary>
    private static void ResetLuckyBox()
    {
        EnsureTables();
        GameDataSystem data = GameDataSystem.Get()!;
        data.Data.drewLuckyBoxIds.Clear();
        foreach (CarTable.Value car in CarTable.valueList)
        {
            if (car.AvaliableInLuckyBox)
                data.Data.unlockedCarIds.Remove(car.Id);
        }
        data.IncreaseSheepCoin(3 * SettingUtility.GameSetting.LuckyBoxDrawOnceSheepCoinCost - data.SheepCoinCount);
    }

    /// <summary>The gallery's save, the shipped game settings and the car table, unless something made them already.</summary>
    private static void EnsureTables()
    {
        FormGallery.EnsureSave();
        try
        {
            _ = SettingUtility.GameSetting;
        }
        catch (GameLogicException e)
        {
            Log.Info($"FormGallery: {e.Message}; the reward forms use the shipped game settings.");
            SettingUtility.GameSetting = AssetDatabase.Load<GameSetting>("Setting/GameSetting.asset");
        }
        if (CarTable.valueList.Count == 0)
            CarTable.Parse(File.ReadAllBytes(AssetDatabase.GetFullPath("Table/Car.bytes")));
    }
}
