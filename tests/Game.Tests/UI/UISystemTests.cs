/*
 * Drives the form system through UIUtility's static calls on a headless host and checks which
 * forms open, in what order and at what depth. A test first registers a JournalForm for a form
 * type, then opens it and runs frames until the open is answered, because an open does not finish
 * within its own call. Closes do take effect at once, so many asserts follow them with no frame
 * between. Forms write their hook calls to one shared journal, while the constructor's
 * subscriptions record the opened and closed events in a second list.
 */
using CrashCourse.Framework;

namespace CrashCourse.Game.Tests.UI;

/// <summary>
/// Tests of one xUnit collection do not run in parallel, which matters here because UIUtility,
/// FrameworkEntry and SystemEntry hold static state.
/// </summary>
[Collection(HostCollection.Name)]
public sealed class UISystemTests : IDisposable
{
    private readonly UIHost host = new();
    /// <summary>
    /// Shared by the forms and sub panels of a test, so its lines show the order of calls between
    /// them. xUnit builds a new instance for each test, so it starts empty.
    /// </summary>
    private readonly List<string> journal = new();
    private readonly List<string> events = new();

    public UISystemTests()
    {
        // Runs after the host field initializer has created the framework, without which Event
        // would be null.
        FrameworkEntry.Event!.Subscribe(GameEventID.OnFormOpened, (_, e) =>
        {
            var args = (OnFormOpenedEventArgs)e;
            events.Add($"opened {args.openedFormID} {args.openedForm?.GameObject.Name}");
        });
        FrameworkEntry.Event!.Subscribe(GameEventID.OnFormClosed, (_, e) => events.Add($"closed {((OnFormClosedEventArgs)e).closedFormId}"));
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_close_before_the_answer_is_ignored_and_a_close_after_it_closes_and_reports_once()
    {
        AddJournalForm(FormType.MainForm);

        UIUtility.OpenForm(FormType.MainForm);
        UIUtility.CloseForm(FormType.MainForm);
        // No frame has run, so the form counts as opening but not as opened, and there is no logic
        // to return yet.
        Assert.Null(UIUtility.GetForm(FormType.MainForm));
        Assert.True(UIUtility.IsFormOpenedOrOpening(FormType.MainForm));
        Assert.False(UIUtility.IsFormOpened(FormType.MainForm));

        host.RunUntil(() => UIUtility.IsFormOpened(FormType.MainForm));
        // The extra frames would reveal the early close being applied late, once the form had
        // arrived.
        host.RunFrames(2);
        Assert.NotNull(UIUtility.GetForm<JournalForm>(FormType.MainForm));

        UIUtility.CloseForm(FormType.MainForm);
        // The second close finds nothing open and must not add another closed event.
        UIUtility.CloseForm(FormType.MainForm);
        host.RunFrames(2);

        Assert.False(UIUtility.IsFormOpenedOrOpening(FormType.MainForm));
        Assert.Equal([$"opened {FormType.MainForm} MainForm", $"closed {FormType.MainForm}"], events);
    }

    [Fact]
    public void A_second_open_of_a_type_open_or_opening_is_dropped_with_its_callback()
    {
        AddJournalForm(FormType.MainForm);
        var calls = new List<string>();

        // The callback and the user data carry the same label, so the callback list and the
        // journal can each show which of the three opens got through.
        UIUtility.OpenForm(FormType.MainForm, _ => calls.Add("first"), "first");
        UIUtility.OpenForm(FormType.MainForm, _ => calls.Add("while opening"), "while opening");
        host.RunUntil(() => UIUtility.IsFormOpened(FormType.MainForm));
        UIUtility.OpenForm(FormType.MainForm, _ => calls.Add("while open"), "while open");
        host.RunFrames(3);

        Assert.Equal(["first"], calls);
        // OnInit is handed the OpenUIData wrapper, while OnOpen gets the caller's own data. A
        // single OnOpen line shows that the dropped opens did not refresh the form either.
        Assert.Equal(["MainForm.OnInit(OpenUIData)", "MainForm.OnOpen(first)", "MainForm.OnDepthChanged(3100)"], journal);
    }

    [Theory]
    [InlineData(99, true)] // no registry entry: stays opening for good
    [InlineData(4, false)] // MainForm, whose asset is missing: the failure closes the type again
    public void An_open_that_cannot_succeed_never_calls_back(int formType, bool staysOpening)
    {
        bool calledBack = false;

        UIUtility.OpenForm(formType, _ => calledBack = true, null);
        // Nothing will ever signal success, so the test runs a fixed number of frames instead of
        // waiting on a condition.
        host.RunFrames(5);

        Assert.False(calledBack);
        Assert.Null(UIUtility.GetForm(formType));
        Assert.Equal(staysOpening, UIUtility.IsFormOpenedOrOpening(formType));
        // The unregistered type can only be logged by its number, the missing asset by its name.
        Assert.Contains(host.Log.Lines, line => line.Level == LogLevel.Error && line.Message.Contains(staysOpening ? "form type 99" : "MainForm"));
    }

    [Fact]
    public void Forms_in_different_groups_sort_by_group_and_spread_over_the_ui_camera_depth()
    {
        int[] types = [FormType.MainForm, FormType.CoinCountForm, FormType.BlackForm];
        foreach (int type in types)
        {
            AddJournalForm(type);
            UIUtility.OpenForm(type);
        }
        host.RunUntil(() => Array.TrueForAll(types, UIUtility.IsFormOpened));

        // The order is group depth * 1000 + 100 for the first form of a group: MainForm in group 3
        // gives 3100, BlackForm in group 10 gives 10100.
        Assert.Equal([3100, 4100, 10100], SortingOrders(types));
        // The lowest form lies farthest away, just inside the far clip of 1000. The three forms
        // sit at 3/3, 2/3 and 1/3 of 999, so a higher sorting order is also nearer to the camera.
        Assert.Equal([999f, 666f, 333f], PlaneDistances(types));

        UIUtility.CloseForm(FormType.CoinCountForm);

        // Closing the middle form spreads the remaining two again within the call: 999 and 999 / 2
        // = 499.5. Sorting orders stay, since each of the two is still alone in its group.
        Assert.Equal([999f, 499.5f], PlaneDistances([FormType.MainForm, FormType.BlackForm]));
        Assert.Equal([3100, 10100], SortingOrders([FormType.MainForm, FormType.BlackForm]));
    }

    [Fact]
    public void In_one_group_the_newer_form_sorts_above_and_a_close_renumbers_the_rest()
    {
        AddJournalForm(FormType.MainForm);
        AddJournalForm(FormType.InGameForm);
        UIUtility.OpenForm(FormType.MainForm);
        // Waiting for the first form before opening the second fixes which one is newer.
        host.RunUntil(() => UIUtility.IsFormOpened(FormType.MainForm));
        UIUtility.OpenForm(FormType.InGameForm);
        host.RunUntil(() => UIUtility.IsFormOpened(FormType.InGameForm));

        // Each further form in a group adds 100 to the order, but the distances are shared out
        // over the open forms just as they are across groups.
        Assert.Equal([3100, 3200], SortingOrders([FormType.MainForm, FormType.InGameForm]));
        Assert.Equal([999f, 499.5f], PlaneDistances([FormType.MainForm, FormType.InGameForm]));

        // Drops the lines of both opens, so the journal holds only what the close causes.
        journal.Clear();
        UIUtility.CloseForm(FormType.MainForm);

        Assert.Equal([3100], SortingOrders([FormType.InGameForm]));
        Assert.Equal([999f], PlaneDistances([FormType.InGameForm]));
        // The closed form is recycled before the remaining form hears of its new depth, 3200 down
        // to 3100.
        Assert.Equal(["MainForm.OnClose()", "MainForm.OnRecycle()", "InGameForm.OnDepthChanged(3100)"], journal);
    }

    [Fact]
    public void Queued_opens_of_different_types_open_one_after_the_other_at_each_close()
    {
        int a = FormType.MainForm, b = FormType.InGameForm;
        AddJournalForm(a);
        AddJournalForm(b);

        UIUtility.OpenFormInQueue(a, "a1");
        UIUtility.OpenFormInQueue(b, "b");
        UIUtility.OpenFormInQueue(a, "a2");
        // Only the head of the queue starts; b waits although its own type is free.
        Assert.Equal((true, false), (UIUtility.IsFormOpenedOrOpening(a), UIUtility.IsFormOpenedOrOpening(b)));

        host.RunUntil(() => UIUtility.IsFormOpened(a));
        UIUtility.CloseForm(a);
        // No frame runs between the close and this check, so closing a starts b inside the same
        // call. Compare the same-type case below, which needs a frame.
        Assert.Equal((false, true), (UIUtility.IsFormOpenedOrOpening(a), UIUtility.IsFormOpenedOrOpening(b)));

        host.RunUntil(() => UIUtility.IsFormOpened(b));
        UIUtility.CloseForm(b);
        Assert.Equal((true, false), (UIUtility.IsFormOpenedOrOpening(a), UIUtility.IsFormOpenedOrOpening(b)));

        host.RunUntil(() => UIUtility.IsFormOpened(a));
        UIUtility.CloseForm(a);
        // The queue is now empty, and these frames would expose an entry opened a second time.
        host.RunFrames(5);
        Assert.Equal((false, false), (UIUtility.IsFormOpenedOrOpening(a), UIUtility.IsFormOpenedOrOpening(b)));
        Assert.Equal(["MainForm.OnOpen(a1)", "InGameForm.OnOpen(b)", "MainForm.OnOpen(a2)"], journal.FindAll(line => line.Contains("OnOpen")));
    }

    [Fact]
    public void A_queued_open_of_the_same_type_opens_a_frame_after_the_close()
    {
        AddJournalForm(FormType.MainForm);
        UIUtility.OpenFormInQueue(FormType.MainForm, "first");
        UIUtility.OpenFormInQueue(FormType.MainForm, "second");
        host.RunUntil(() => UIUtility.IsFormOpened(FormType.MainForm));

        UIUtility.CloseForm(FormType.MainForm);
        // The type reads as closed right after the call, and its queued successor starts during
        // the next frame. Code that closes and then checks at once therefore sees a gap.
        Assert.False(UIUtility.IsFormOpenedOrOpening(FormType.MainForm));
        host.RunFrames();
        Assert.True(UIUtility.IsFormOpenedOrOpening(FormType.MainForm));

        host.RunUntil(() => UIUtility.IsFormOpened(FormType.MainForm));
        Assert.Equal(["MainForm.OnOpen(first)", "MainForm.OnOpen(second)"], journal.FindAll(line => line.Contains("OnOpen")));
    }

    [Fact]
    public void A_queued_head_whose_type_was_already_open_is_used_up_by_the_next_close()
    {
        AddJournalForm(FormType.MainForm);
        UIUtility.OpenForm(FormType.MainForm, "direct");
        host.RunUntil(() => UIUtility.IsFormOpened(FormType.MainForm));

        // The type is already open, so this entry cannot open now and stays at the head of the
        // queue. The close below then takes it off as if it had been the form that closed, and its
        // data never reaches OnOpen.
        UIUtility.OpenFormInQueue(FormType.MainForm, "queued");
        UIUtility.CloseForm(FormType.MainForm);
        // Long enough to catch a delayed reopening, which in the same-type case above comes after
        // one frame.
        host.RunFrames(5);

        Assert.False(UIUtility.IsFormOpenedOrOpening(FormType.MainForm));
        Assert.Equal(["MainForm.OnOpen(direct)"], journal.FindAll(line => line.Contains("OnOpen")));
    }

    [Fact]
    public void Hooks_run_sub_panels_first_and_a_pooled_instance_is_opened_again_without_init()
    {
        AddJournalForm(FormType.MainForm, form =>
        {
            form.AddElement("PanelA");
            form.AddElement("PanelB");
        });

        UIUtility.OpenForm(FormType.MainForm, "hello");
        host.RunUntil(() => UIUtility.IsFormOpened(FormType.MainForm));
        var form = UIUtility.GetForm<JournalForm>(FormType.MainForm)!;
        UIUtility.CloseForm(FormType.MainForm);

        // Init, open, depth change and close each reach the panels in the order they were added,
        // then the form. OnRecycle is recorded for the form alone.
        Assert.Equal(
            [
                "PanelA.OnInit(owner MainForm)", "PanelB.OnInit(owner MainForm)", "MainForm.OnInit(OpenUIData)",
                "PanelA.OnOpen(hello)", "PanelB.OnOpen(hello)", "MainForm.OnOpen(hello)",
                "PanelA.OnDepthChanged(3100)", "PanelB.OnDepthChanged(3100)", "MainForm.OnDepthChanged(3100)",
                "PanelA.OnClose()", "PanelB.OnClose()", "MainForm.OnClose()", "MainForm.OnRecycle()",
            ],
            journal);
        Assert.Same(host.Camera, form.Canvas!.WorldCamera);

        journal.Clear();
        // Cleared on the pooled instance to prove that each open assigns the UI camera, not just
        // the first one.
        form.Canvas.WorldCamera = null;
        UIUtility.OpenForm(FormType.MainForm, "again");
        host.RunUntil(() => UIUtility.IsFormOpened(FormType.MainForm));

        Assert.Same(form, UIUtility.GetForm(FormType.MainForm));
        Assert.Same(host.Camera, form.Canvas.WorldCamera);
        // Only the first three lines are compared, because depth lines may follow them.
        Assert.Equal(["PanelA.OnOpen(again)", "PanelB.OnOpen(again)", "MainForm.OnOpen(again)"], journal.GetRange(0, 3));
        Assert.DoesNotContain(journal, line => line.Contains("OnInit"));
    }

    [Fact]
    public void A_throwing_form_hook_is_logged_with_the_form_and_the_hook_and_the_open_still_completes()
    {
        AddJournalForm(FormType.MainForm, form => form.ThrowIn = "OnOpen");
        UIFormLogic? opened = null;

        UIUtility.OpenForm(FormType.MainForm, logic => opened = logic, null);
        // Waits on the callback itself, which shows that the exception thrown in OnOpen did not
        // cut the open short before its completion.
        host.RunUntil(() => opened is not null);

        Assert.True(UIUtility.IsFormOpened(FormType.MainForm));
        // The log line must start with the hook and the asset path and also carry the exception's
        // own text, so a failure can be traced to its form.
        Assert.Contains(host.Log.Lines, line => line.Level == LogLevel.Error
            && line.Message.StartsWith("OnOpen of UI form 'Assets/Game/UI/Form/MainForm.prefab.json'", StringComparison.Ordinal)
            && line.Message.Contains("form hook failed on purpose"));
    }

    [Fact]
    public async Task The_awaitable_open_completes_with_the_logic_or_none_when_it_is_not_of_the_asked_type()
    {
        AddJournalForm(FormType.MainForm);
        AddJournalForm(FormType.InGameForm);

        Task<UIFormLogic> open = UIUtility.OpenFormAsync(FormType.MainForm);
        Task<BlackForm?> wrongType = UIUtility.OpenFormAsync<BlackForm>(FormType.InGameForm);
        // Frames must be run until both tasks are done before they are awaited, since nothing else
        // advances the host and an earlier await would never return.
        host.RunUntil(() => open.IsCompleted && wrongType.IsCompleted);

        Assert.Same(UIUtility.GetForm(FormType.MainForm), await open);
        // The type mismatch only affects the result: the caller gets null, yet the form has opened
        // and remains open.
        Assert.Null(await wrongType);
        Assert.True(UIUtility.IsFormOpened(FormType.InGameForm));
    }

    /// <summary>
    /// Journal is assigned before the test's own set-up step, so that step can rely on it.
    /// </summary>
    private void AddJournalForm(int formType, Action<JournalForm>? setUp = null) =>
        host.AddForm<JournalForm>(formType, form =>
        {
            form.Journal = journal;
            setUp?.Invoke(form);
        });

    /// <summary>
    /// Every type passed must be open, as GetForm returns null otherwise and the lookup throws.
    /// </summary>
    private static int[] SortingOrders(int[] types) =>
        Array.ConvertAll(types, type => UIUtility.GetForm(type)!.SortingOrder);

    private static float[] PlaneDistances(int[] types) =>
        Array.ConvertAll(types, type => UIUtility.GetForm(type)!.Canvas!.PlaneDistance);
}
