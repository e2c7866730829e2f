using CrashCourse.Engine.Assets;
using CrashCourse.Engine.Tweening;
using CrashCourse.Engine.UI;
using CrashCourse.Framework;

namespace CrashCourse.Game;

/// <summary>
/// The form gallery's data for the car and course lists, given before they open: the shipped car table with the
/// two lucky-box cars unlocked, so all three cars show, and the gallery's save with course 3 unlocked and some sheep
/// got, so the course list shows GO, locks, white and dim sheep, and scrolls down to the coming-soon row once open.
/// </summary>
internal static class GalleryCarForms
{
    public static void BeforeOpen(int formType)
    {
        if (formType != FormType.ChooseCarForm && formType != FormType.ChooseLevelForm)
            return;
        FormGallery.EnsureSave();
        GameDataSystem data = GameDataSystem.Get()!;
        if (formType == FormType.ChooseCarForm)
        {
            if (CarTable.valueList.Count == 0)
                CarTable.Parse(File.ReadAllBytes(AssetDatabase.GetFullPath("Table/Car.bytes")));
            foreach (CarTable.Value car in CarTable.valueList)
            {
                if (!data.IsCarUnlocked(car.Id))
                    data.UnlockCar(car.Id);
            }
            return;
        }
        data.UnlockedMaxMapLevel = 3;
        data.RecordSheepGot(0, 2);
        data.RecordSheepGot(1, 2);
        data.RecordSheepGot(0, 3);
        if (FrameworkEntry.Event is not { } hub)
            return;
        EventHandler<GameEventArgs>? opened = null;
        opened = (_, e) =>
        {
            if (e is not OnFormOpenedEventArgs { openedForm: ChooseLevelForm form })
                return;
            hub.TryUnsubscribe(GameEventID.OnFormOpened, opened);
            ScrollToTheEnd(form);
        };
        hub.Subscribe(GameEventID.OnFormOpened, opened);
    }

    // Once the pop-in is over (the scroll view's bounds need the window's full scale), the list glides from its
    // top down to its last row in real time.
    private static void ScrollToTheEnd(ChooseLevelForm form)
    {
        if (form.ListEnhancement is not { ScrollContentRoot: { } content } list || list.GameObject.GetComponent<ScrollRect>() is not { } scroll)
            return;
        content.AnchoredPosition = new Vector2(content.AnchoredPosition.X, 0f);
        Tween.To(static () => 0f, done => scroll.VerticalNormalizedPosition = 1f - done, 1f, 1.2f)
            .SetDelay(0.9f)
            .SetEase(Ease.InOutCubic)
            .SetUpdate(unscaled: true)
            .SetTarget(scroll);
    }
}
