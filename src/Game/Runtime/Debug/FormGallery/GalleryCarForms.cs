using CrashCourse.Engine.Assets;

namespace CrashCourse.Game;

/// <summary>
/// The form gallery's data for the car and course lists, given before they open: the shipped car table with the
/// two lucky-box cars unlocked, so all three cars show, and the gallery's save with course 3 unlocked and some sheep
/// got, so the course list shows GO, locks, white and dim sheep and the coming-soon row.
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
    }
}
