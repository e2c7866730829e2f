/*
 * Drives a virtualised list, which keeps row objects just for the visible window and reuses
 * released ones. Build makes the viewport, content and row template, RefreshItemCount sets the
 * number of rows, and ScrollTo moves the content and runs a frame so the list can follow. Results
 * are read in two ways: from the list's own items and from the active objects under the content.
 * RecordingItem also logs its hooks in a static list, which shows the order of creation, showing
 * and release.
 */
using CrashCourse.Engine.UI;

namespace CrashCourse.Game.Tests.UI.Widgets;

/// <summary>
/// A 300×400 viewport with rows 100 high and no padding unless a case says so: the content's y of 300 shows rows 3
/// to 7 (the row at the bottom edge counts).
/// </summary>
[Collection(HostCollection.Name)]
public sealed class ScrollListEnhancementTests : IDisposable
{
    private readonly WidgetHost host = new();
    /// <summary>
    /// Set by Build, so ScrollTo and ActiveRows need a Build call first.
    /// </summary>
    private RectTransform content = null!;

    public ScrollListEnhancementTests()
    {
        // The event list is static and would otherwise carry entries over from the previous test.
        RecordingItem.Events.Clear();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The first row is y / 100 rounded down and the last is (y + 400) / 100 rounded up, both held
    /// within the list. At 350 that is 3.5 and 7.5, so 3 to 8; at 1700 the last would be 21 and
    /// stops at 19; at -50 the first stops at 0.
    /// </summary>
    [Theory]
    [InlineData(20, 0f, 0, 4)]
    [InlineData(20, 300f, 3, 7)]
    [InlineData(20, 350f, 3, 8)]
    [InlineData(20, -50f, 0, 4)]
    [InlineData(5, 300f, 3, 4)]
    [InlineData(20, 1700f, 17, 19)]
    public void Each_row_of_the_window_has_exactly_one_item_at_its_place(int count, float contentY, int first, int last)
    {
        ScrollListEnhancement list = Build();
        list.RefreshItemCount(count);

        ScrollTo(contentY);

        Assert.Equal(Range(first, last), VisibleIndexes(list));
        Assert.Equal(Range(first, last), ActiveRows());
        foreach (RecordingItem item in list.AllItems)
            Assert.Equal(new Vector2(0f, -100f * item.Index), item.RootRectTransform.AnchoredPosition);
    }

    /// <summary>
    /// The height is top + bottom + count × 100 + (count - 1) × space, with no floor at zero. Three
    /// rows give 50 + 300 + 20 = 370, none give 50 - 10 = 40, and -2 gives 50 - 200 - 30 = -180.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 0f, 0f, 0f)]
    [InlineData(0, 20f, 30f, 10f, 40f)]
    [InlineData(3, 20f, 30f, 10f, 370f)]
    [InlineData(-2, 20f, 30f, 10f, -180f)]
    public void The_content_is_as_wide_as_the_view_and_as_tall_as_the_rows_with_padding_and_gaps(int count, float top, float bottom, float space, float height)
    {
        ScrollListEnhancement list = Build(top: top, bottom: bottom, space: space);

        list.RefreshItemCount(count);

        Assert.Equal(new Vector2(300f, height), new Vector2(content.Rect.Width, content.Rect.Height));
        if (count <= 0)
            Assert.Empty(list.AllItems);
    }

    [Fact]
    public void Padding_and_gaps_place_the_rows_and_shift_the_window()
    {
        ScrollListEnhancement list = Build(top: 20f, bottom: 30f, space: 10f, left: 15f);
        list.RefreshItemCount(20);

        ScrollTo(240f);

        // Rows start every 110 from 20: the view spans 240..640, rows 2 (240..340) to 6 (680, past the bottom edge).
        Assert.Equal(Range(2, 6), VisibleIndexes(list));
        // Row 2 starts at 20 + 2 × 110 = 240, negative because y points up; the left padding gives
        // the x.
        Assert.Equal(new Vector2(15f, -240f), list.AllItems.First!.Value.RootRectTransform.AnchoredPosition);
    }

    [Fact]
    public void Scrolling_down_and_back_reuses_released_rows_and_shows_only_the_new_window()
    {
        ScrollListEnhancement list = Build();
        list.RefreshItemCount(50);
        // Steps of 50 stop halfway between rows too, where six rows are in view instead of five.
        // That sets the number of objects ever needed.
        for (float y = 0f; y <= 1000f; y += 50f)
            ScrollTo(y);
        int spawned = RecordingItem.Events.FindAll(e => e == "spawn").Count;
        RecordingItem.Events.Clear();

        // Jumps from rows 10 to 14 straight to 0 to 4, so no row stays in view.
        ScrollTo(0f);

        Assert.Equal(Range(0, 4), VisibleIndexes(list));
        Assert.Equal(Range(0, 4), ActiveRows());
        Assert.DoesNotContain("spawn", RecordingItem.Events);
        // The old rows are released before the new ones are shown, which is why the pool can serve
        // the whole window without a spawn. The new rows fill in from the bottom up.
        Assert.Equal(["invisible 10", "invisible 11", "invisible 12", "invisible 13", "invisible 14", "visible 4", "visible 3", "visible 2", "visible 1", "visible 0"], RecordingItem.Events);
        Assert.Equal(6, spawned);
    }

    /// <summary>
    /// A first index of -1 marks an empty window.
    /// </summary>
    [Theory]
    [InlineData(5, 3, 4)]
    [InlineData(0, -1, -1)]
    public void A_new_count_releases_the_rows_past_the_end(int newCount, int first, int last)
    {
        ScrollListEnhancement list = Build();
        list.RefreshItemCount(20);
        ScrollTo(300f);

        // No frame is run afterwards: the release has to happen inside this call.
        list.RefreshItemCount(newCount);

        Assert.Equal(first < 0 ? [] : Range(first, last), VisibleIndexes(list));
        Assert.Equal(first < 0 ? [] : Range(first, last), ActiveRows());
        // Five rows were in view at 300, and those no longer shown go to the pool: with a count of
        // 5, rows 3 and 4 stay and 5 - 2 = 3 are pooled.
        Assert.Equal(5 - (first < 0 ? 0 : last - first + 1), list.ItemPool.Count);
    }

    [Fact]
    public void The_created_callback_sees_each_new_row_once_before_its_spawn_hook()
    {
        ScrollListEnhancement list = Build();
        var created = new List<ScrollListEnhancement.IItem>();
        // Bound before the first refresh, since that call creates the rows.
        list.BindCallback(item =>
        {
            created.Add(item);
            RecordingItem.Events.Add("created");
        });

        list.RefreshItemCount(3);

        Assert.Equal(3, created.Count);
        // Each row goes through created, spawn and visible before the next one is made. Three rows
        // fit in the window, so all of them are created.
        Assert.Equal(["created", "spawn", "visible 0", "created", "spawn", "visible 1", "created", "spawn", "visible 2"], RecordingItem.Events);
        Assert.False(list.ListTemplateRectTransform!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_template_without_an_item_component_is_refused_by_name()
    {
        ScrollListEnhancement list = Build(withItem: false);

        // Build succeeds with such a template; the error comes when the first rows are needed.
        var error = Assert.Throws<GameLogicException>(() => list.RefreshItemCount(3));

        Assert.Equal("game object Row have no component: IItem", error.Message);
    }

    [Fact]
    public void The_test_item_writes_its_index()
    {
        ScrollListEnhancement list = Build(withItem: false, withTestItem: true);

        list.RefreshItemCount(20);
        ScrollTo(300f);

        // Each text is read from the row's own label, so this also fails if the copies still write
        // to the template's label.
        var texts = new List<string>();
        foreach (ScrollListEnhancement.IItem item in list.AllItems)
            texts.Add(item.RootRectTransform.GameObject.GetComponentInChildren<Text>()!.Content);
        Assert.Equal(["3", "4", "5", "6", "7"], texts);
    }

    private ScrollListEnhancement Build(float top = 0f, float bottom = 0f, float space = 0f, float left = 0f, bool withItem = true, bool withTestItem = false)
    {
        Canvas canvas = WidgetHost.Canvas();
        RectTransform view = WidgetHost.Rect(canvas, "View", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(300f, 400f), active: false);
        content = WidgetHost.Rect(view, "Content", new(0f, 1f), new(0f, 1f), Vector2.Zero, new(300f, 0f));
        // The template lies under the content, next to its copies, so the list has to hide it or
        // ActiveRows would count it.
        RectTransform row = WidgetHost.Rect(content, "Row", new(0f, 1f), new(0f, 1f), Vector2.Zero, new(300f, 100f));
        if (withItem)
            row.GameObject.AddComponent<RecordingItem>();
        if (withTestItem)
        {
            RectTransform label = WidgetHost.Rect(row, "Label", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(300f, 100f));
            Text text = label.GameObject.AddComponent<Text>();
            TestItem item = row.GameObject.AddComponent<TestItem>();
            // The field is private, so the label is assigned by reflection on the template, and
            // the row copies take it from there.
            typeof(TestItem).GetField("text", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.SetValue(item, text);
        }
        ScrollListEnhancement list = view.GameObject.AddComponent<ScrollListEnhancement>();
        list.ItemSize = new Vector2(300f, 100f);
        list.Space = space;
        list.ListPadding = new ScrollListEnhancement.Padding { Top = top, Bottom = bottom, Left = left };
        list.ScrollViewRoot = view;
        list.ScrollContentRoot = content;
        list.ListTemplateRectTransform = row;
        // Activated last, once the sizes, padding and references are in place.
        view.GameObject.SetActive(true);
        return list;
    }

    private void ScrollTo(float y)
    {
        content.AnchoredPosition = new Vector2(0f, y);
        // The list picks up the new position during a frame, so one has to pass before the rows
        // are read.
        host.Run(1);
    }

    /// <summary>
    /// Both ends are included. Range(-1, -1) would give one index, -1, so callers pass [] for an
    /// empty window.
    /// </summary>
    private static int[] Range(int first, int last)
    {
        var indexes = new int[last - first + 1];
        for (int i = 0; i < indexes.Length; i++)
            indexes[i] = first + i;
        return indexes;
    }

    /// <summary>
    /// Keeps the list's own order, so a wrong order fails the comparison. Items other than
    /// RecordingItem carry no index here; theirs is worked out from y, which holds for rows 100
    /// high without padding or gaps.
    /// </summary>
    private static int[] VisibleIndexes(ScrollListEnhancement list)
    {
        var indexes = new List<int>();
        foreach (ScrollListEnhancement.IItem item in list.AllItems)
            indexes.Add(item is RecordingItem recording ? recording.Index : (int)MathF.Round(-item.RootRectTransform.AnchoredPosition.Y / 100f));
        return indexes.ToArray();
    }

    /// <summary>The indexes the active row objects stand at, read from their places, in order.</summary>
    private int[] ActiveRows()
    {
        var rows = new List<int>();
        for (int i = 0; i < content.Transform.ChildCount; i++)
        {
            GameObject child = content.Transform.GetChild(i).GameObject;
            if (child.ActiveSelf)
                rows.Add((int)MathF.Round(-child.GetComponent<RectTransform>()!.AnchoredPosition.Y / 100f));
        }
        // Reused rows keep their place among the children, so child order need not be row order.
        rows.Sort();
        return rows.ToArray();
    }

    /// <summary>Records its hooks in <see cref="Events"/>.</summary>
    public sealed class RecordingItem : Behaviour, ScrollListEnhancement.IItem
    {
        public static List<string> Events { get; } = new();

        /// <summary>
        /// -1 while the item stands for no row.
        /// </summary>
        public int Index { get; private set; } = -1;

        public RectTransform RootRectTransform => GameObject.GetComponent<RectTransform>()!;

        public void OnSpawn() => Events.Add("spawn");

        public void OnVisible(int index)
        {
            Index = index;
            Events.Add("visible " + index.ToString(CultureInfo.InvariantCulture));
        }

        public void OnInvisible()
        {
            // Logged before the index is cleared, so the entry names the row being released.
            Events.Add("invisible " + Index.ToString(CultureInfo.InvariantCulture));
            Index = -1;
        }

        public void OnDispose() => Events.Add("dispose");
    }
}
