using CrashCourse.Engine.Tweening;
using CrashCourse.Engine.UI;
using CrashCourse.Framework;

namespace CrashCourse.Game;

/// <summary>
/// The form gallery's turns of the settings form and the small pop-ups: the settings panel with one switch off, the
/// rating form with four stars lit, the sheep-coin banner sliding in (its event fired once), and the list test
/// gliding down its rows.
/// </summary>
internal static class GallerySettingForms
{
    private const float ListGlideSeconds = 3f;
    private const float ListGlideDistance = 1800f;

    /// <summary>Gives <paramref name="logic"/>, just opened, what makes it look alive; other forms are left alone.</summary>
    public static void Prepare(UIFormLogic logic)
    {
        switch (logic)
        {
            case SettingForm setting:
                setting.RefreshSubButtonStyle();
                setting.VibrateButton?.Toggle(false);
                break;
            case AppEvaluationForm rating:
                rating.SetActiveStarCount(4);
                break;
            case SheepCoinGetForm:
                FrameworkEntry.Event?.Fire(logic, OnSheepCoinPickedEventArgs.Create());
                break;
            case ScrollListTestForm { ListEnhancement.ScrollContentRoot: { } content }:
                Tweens.KillTarget(content);
                content.AnchoredPosition = Vector2.Zero;
                Tween.To(() => content.AnchoredPosition, value => content.AnchoredPosition = value, new Vector2(0f, ListGlideDistance), ListGlideSeconds)
                    .SetEase(Ease.Linear)
                    .SetTarget(content);
                break;
        }
    }
}
