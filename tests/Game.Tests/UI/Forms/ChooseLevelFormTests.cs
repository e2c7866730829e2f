/*
 * Opens the course list form and checks its rows: names, locks, sheep icons, pictures and the GO
 * button. The constructor cuts the static level table to five rows and sets the progress in the
 * save, both before a test opens the form. Tests read the rows from top to bottom through one
 * helper, and enlarge the scroll view first when they need all five rows at once.
 */
using CrashCourse.Engine.Assets;
using CrashCourse.Engine.Rendering;
using CrashCourse.Engine.UI;
using CrashCourse.Framework;
using CrashCourse.Game.Tests.Save;

namespace CrashCourse.Game.Tests.UI.Forms;

/// <summary>
/// The shipped course list on a five-row level table (the shipped first table's courses 1 to 5, sheep 1, 2, 2, 3,
/// 3), with the shipped course pictures, on a throw-away save without the game procedure.
/// </summary>
[Collection(HostCollection.Name)]
public sealed class ChooseLevelFormTests : IDisposable
{
    private readonly FormTestHost host = new("course-list");

    public ChooseLevelFormTests()
    {
        LevelTable.Parse(File.ReadAllBytes(AssetDatabase.GetFullPath("Table/Level_01.bytes")));
        // The table is parsed a second time from its own first five rows, which replaces the full
        // table. ToArray copies the rows out before that happens.
        LevelTable.Parse(TableFiles.Of(LevelTable.values!.Take(5).ToArray()));
        // Courses 2 and 3 are open and 4 and 5 locked, which gives the looks go, go, lock, lock.
        host.Data.UnlockedMaxMapLevel = 3;
        host.Data.CurrentMapLevel = 2;
    }

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(false, new[] { "go", "go", "lock", "lock", "soon" })]
    [InlineData(true, new[] { "go", "go", "go", "go", "soon" })]
    public void Five_rows_list_courses_2_to_5_as_level_1_to_4_then_coming_soon_with_go_under_the_unlock_or_the_switch(bool levelSelect, string[] looks)
    {
        if (levelSelect)
            DebugSwitch.EnableLevelSelect();

        ChooseLevelForm form = host.Open<ChooseLevelForm>(FormType.ChooseLevelForm);
        ShowAllRows(form);

        List<LevelPanel> rows = Rows(form);
        Assert.Equal(["LEVEL 1", "LEVEL 2", "LEVEL 3", "LEVEL 4", "LEVEL 5"], rows.Select(r => r.LevelNameText!.Content));
        // A row shows the course after its own number, so five table rows fill only four. The
        // fifth has no level value and reads as 0.
        Assert.Equal([2, 3, 4, 5, 0], rows.Select(r => r.CurrentLevelValue?.Id ?? 0));
        Assert.Equal(looks, rows.Select(Look));
        LevelPanel soon = rows[4];
        Assert.Equal((false, true), (soon.MapRootGameObject!.ActiveSelf, soon.ComingSoonGameObject!.ActiveSelf));
        Assert.Empty(soon.ShownSheepIcons);
    }

    [Fact]
    public void A_row_shows_one_sheep_per_sheep_of_its_course_white_for_those_got_in_sibling_order()
    {
        // The second argument is the course. One sheep is recorded for course 3 and two for course
        // 4, so the second row has one white icon and the third row two, with the white ones
        // first.
        host.Data.RecordSheepGot(0, 3);
        host.Data.RecordSheepGot(4, 4);
        host.Data.RecordSheepGot(5, 4);

        ChooseLevelForm form = host.Open<ChooseLevelForm>(FormType.ChooseLevelForm);
        ShowAllRows(form);

        Color dim = Rows(form)[0].SheepIconDimColor;
        Assert.Equal(
            [[dim, dim], [Color.White, dim], [Color.White, Color.White, dim], [dim, dim, dim]],
            Rows(form).Take(4).Select(r => r.ShownSheepIcons.Select(IconColor).ToArray()));
        foreach (LevelPanel row in Rows(form).Take(4))
        {
            Assert.All(row.ShownSheepIcons, icon => Assert.True(icon.GameObject.ActiveSelf));
            // The sibling index sets the place on screen, so icons reused in another order would
            // show the white ones out of place.
            Assert.Equal(Enumerable.Range(0, row.ShownSheepIcons.Count), row.ShownSheepIcons.Select(icon => icon.Transform.GetSiblingIndex()));
        }
    }

    [Fact]
    public void Closing_gives_the_pictures_back_and_opening_again_loads_them_for_the_rows_shown()
    {
        ChooseLevelForm form = host.Open<ChooseLevelForm>(FormType.ChooseLevelForm);
        host.RunSeconds(LevelPanel.MapFadeDuration + 0.1f);
        List<LevelPanel> courses = Rows(form).Where(r => r.CurrentLevelValue is not null).ToList();
        List<object> first = courses.Select(r => r.LoadedMapSprite!).ToList();
        Assert.All(courses, r => Assert.Equal((true, 1f), (r.MapImage!.Sprite is not null, r.MapImage.Color.A)));
        int loaded = FrameworkEntry.Resource!.LoadedAssetCount;

        UIUtility.CloseForm(FormType.ChooseLevelForm);
        host.Run(2);
        // Each picture is held by one row only, so closing lowers the count by exactly one per
        // course row.
        Assert.Equal(loaded - first.Count, FrameworkEntry.Resource.LoadedAssetCount);
        Assert.All(first, picture => Assert.Equal(0, FrameworkEntry.Resource.GetReferenceCount(picture)));

        form = host.Open<ChooseLevelForm>(FormType.ChooseLevelForm);
        // Reopened rows start transparent again, even though they may be reused objects that had
        // faded in fully before.
        Assert.All(Rows(form).Where(r => r.CurrentLevelValue is not null), r => Assert.Equal(0f, r.MapImage!.Color.A));
        host.RunSeconds(LevelPanel.MapFadeDuration + 0.1f);
        Assert.Equal(first.Count, Rows(form).Count(r => r.LoadedMapSprite is not null));
        Assert.Equal(loaded, FrameworkEntry.Resource.LoadedAssetCount);
    }

    [Fact]
    public void Go_on_the_current_course_only_closes_the_list_and_a_missing_row_is_named()
    {
        ChooseLevelForm form = host.Open<ChooseLevelForm>(FormType.ChooseLevelForm);
        // The top row is course 2, the current course set in the constructor, so GO has nothing to
        // change.
        LevelPanel current = Rows(form)[0];
        host.RunSeconds(ChooseLevelForm.WindowPopDuration);

        host.Tap(host.ScreenPoint(current.GoButton!));
        host.Run(2);

        Assert.False(UIUtility.IsFormOpenedOrOpening(FormType.ChooseLevelForm));
        Assert.Equal(2, host.Data.CurrentMapLevel);

        LevelTable.valueDic.Remove(3);
        // Row index 1 stands for course 3, the key just removed. The row can still be called
        // directly after its form has closed.
        var error = Assert.Throws<GameLogicException>(() => current.OnVisible(1));
        Assert.Equal("LevelTable no key: 3", error.Message);
    }

    /// <summary>
    /// Coming soon is tested first, as it overrides the other two states. An unexpected pair is
    /// returned as text, so a failed comparison prints the actual states.
    /// </summary>
    private static string Look(LevelPanel row) =>
        row.ComingSoonGameObject!.ActiveSelf ? "soon"
        : (row.GoButton!.GameObject.ActiveSelf, row.LockGameObject!.ActiveSelf) switch
        {
            (true, false) => "go",
            (false, true) => "lock",
            var other => other.ToString(),
        };

    private static Color IconColor(SheepIcon icon) => icon.GameObject.GetComponent<Image>()!.Color;

    /// <summary>
    /// Sorted by position, since Y falls down the list and the item order need not match the
    /// screen. A negated Y puts the top row first.
    /// </summary>
    private static List<LevelPanel> Rows(ChooseLevelForm form) =>
        form.ListEnhancement!.AllItems.Cast<LevelPanel>().OrderBy(r => -r.RootRectTransform.AnchoredPosition.Y).ToList();

    // The view holds about three and a half rows: a taller view shows them all at once.
    private void ShowAllRows(ChooseLevelForm form)
    {
        RectTransform view = form.ListEnhancement!.ScrollViewRoot!;
        // The extra frame lets the list react to the new height and fill in the added rows.
        view.SizeDelta = new Vector2(view.SizeDelta.X, 2000f);
        host.Run(1);
    }
}
