/*
 * Checks UIManager end to end: opening, stacking, closing, pooling, updating and shutting down
 * forms. The constructor registers templates whose forms write their hooks to JournalForm.Journal,
 * turns the UI events into strings in fixture.Notices and adds two groups. A test opens forms,
 * steps frames and compares both lists, the journal for hook order and the notices for what was
 * reported and when. The journal and its switches are static, so they must be cleared before each
 * test.
 */
using CrashCourse.Engine.Core;
using CrashCourse.Engine.Hosting;
using CrashCourse.Framework.Tests.Loading;
using CrashCourse.Framework.UI;
using Xunit;

namespace CrashCourse.Framework.Tests.UI;

[Collection(HostCollection.Name)]
public sealed class UIManagerTests : IDisposable
{
    private readonly LoadingFixture fixture = new();

    public UIManagerTests()
    {
        JournalForm.Journal.Clear();
        JournalForm.ThrowIn.Clear();
        // A hook action left over from another test would close forms in this one.
        JournalForm.AfterHook = null;
        // The root object takes the form's letter as its name, and JournalForm puts that name in
        // front of each entry, giving 'A.Open()'.
        foreach (string name in new[] { "A", "B", "C" })
            fixture.Source.AddTemplate<JournalForm>($"UI/Form/{name}.prefab.json", name);
        // Its root has a behaviour that is not a form logic, so it loads and instantiates but
        // cannot be opened as a form.
        fixture.Source.AddTemplate<PlainBehaviour>("UI/Form/Bare.prefab.json", "Bare");
        fixture.Source.AddTemplate<QuietForm>("UI/Form/Quiet.prefab.json", "Quiet");
        fixture.Listen(OpenUIFormSuccessEventArgs.EventId, e =>
        {
            var opened = (OpenUIFormSuccessEventArgs)e;
            return $"opened {opened.UIForm.SerialId} {opened.UIForm.UIFormAssetName} {opened.UserData}";
        });
        fixture.Listen(OpenUIFormFailureEventArgs.EventId, e =>
        {
            var failed = (OpenUIFormFailureEventArgs)e;
            return $"failed {failed.SerialId} {failed.UIFormAssetName} {failed.ErrorMessage} {failed.UserData}";
        });
        fixture.Listen(CloseUIFormCompleteEventArgs.EventId, e =>
        {
            var closed = (CloseUIFormCompleteEventArgs)e;
            return $"closed {closed.SerialId} {closed.UserData}";
        });
        // Each group is named after its depth, so 'Depth(3,1)' means group 3, first form from the
        // bottom.
        UI.AddUIGroup("3", 3);
        UI.AddUIGroup("4", 4);
    }

    private static UIManager UI => FrameworkEntry.UI!;

    private static List<string> Journal => JournalForm.Journal;

    private static UIGroup Group3 => UI.GetUIGroup("3")!;

    public void Dispose() => fixture.Dispose();

    [Fact]
    public void AnOpenCompletesOnALaterFrameUnderItsGroupRootAndOnlyOnOpenSeesUnwrappedData()
    {
        // The serial is returned at once and identifies the request while it loads, before any
        // form exists.
        int serial = UI.OpenUIForm(PathOf("A"), "3", 2, false, new Wrapper("inner"));

        Assert.True(UI.IsLoadingUIForm(serial));
        Assert.True(UI.IsLoadingUIForm(PathOf("A")));
        Assert.False(UI.HasUIForm(serial));
        fixture.RunFrames();

        // The notice carries the wrapper itself, not its inner data.
        Assert.Equal([$"1:opened {serial} {PathOf("A")} wrapper"], fixture.Notices);
        var form = UI.GetUIForm(serial)!;
        Assert.Same(form, UI.GetUIForm(PathOf("A")));
        Assert.False(UI.IsLoadingUIForm(serial));
        Assert.Same(Group3.Root, form.Handle.Transform.Parent);
        Assert.Equal("UI Group - 3", Group3.Root.Name);
        Assert.Same(SceneManager.LaunchScene, form.Handle.Scene);
        Assert.True(form.Logic.Visible);
        Assert.Same(form, form.Logic.UIForm);
        // Init receives the wrapper, written through its ToString, while Open receives what
        // GetOpenUserData took out of it. The depth is set after the open hook.
        Assert.Equal(["A.Init(wrapper)", "A.Open(inner)", "A.Depth(3,1)"], HooksButUpdates());
    }

    [Theory]
    [InlineData("Missing", "3", "there is no such file")]
    [InlineData("A", "7", "there is no UI group '7'")]
    [InlineData("Bare", "3", "its root object 'Bare' has no UI form logic")]
    public void AFailedOpenIsLoggedShownOnScreenAndReportedWithItsAssetName(string name, string group, string reason)
    {
        // The cases fail at different stages: no file, no such group, and a template that was
        // instantiated but has no form logic. The checks on child count and loaded assets show
        // that the last one leaves neither its object nor its template behind.
        int serial = UI.OpenUIForm(PathOf(name), group, 0, true, "data");
        Assert.Empty(fixture.Notices);
        fixture.RunFrames(2);

        // A single notice after two frames shows that the failure is reported once, and not inside
        // the OpenUIForm call.
        Assert.Equal([$"1:failed {serial} {PathOf(name)} {reason} data"], fixture.Notices);
        string line = $"Could not open UI form '{PathOf(name)}': {reason}";
        Assert.Contains(line, fixture.Log.Errors);
        Assert.Equal([line], ErrorOverlay.Lines);
        Assert.False(UI.IsLoadingUIForm(serial));
        Assert.False(UI.HasUIForm(serial));
        Assert.Equal(0, Group3.Root.ChildCount);
        Assert.Equal(0, FrameworkEntry.Resource!.LoadedAssetCount);
    }

    [Theory]
    [InlineData(false, new[] { "B.Init()", "B.Open()", "B.Depth(3,2)", "A.Cover" }, new[] { "B.Close(False,bye)", "B.Recycle", "A.Reveal" })]
    [InlineData(true, new[] { "B.Init()", "B.Open()", "B.Depth(3,2)", "A.Cover", "A.Pause" }, new[] { "B.Close(False,bye)", "B.Recycle", "A.Resume", "A.Reveal" })]
    public void ASecondFormGoesOnTopOfItsGroupCoversAndMayPauseTheFirstAndRevealsItOnClose(bool pauseCovered, string[] onOpen, string[] onClose)
    {
        var a = OpenNow("A");
        // A form in another group, there to prove that opening and closing B neither covers nor
        // pauses it: no C entry is expected.
        OpenNow("C", "4");
        int b = UI.OpenUIForm(PathOf("B"), "3", 0, pauseCovered, null);
        // Cleared after the request but before the frame, so the journal holds just what opening B
        // causes.
        Journal.Clear();
        fixture.RunFrames();

        Assert.Equal(onOpen, HooksButUpdates());
        var formB = UI.GetUIForm(b)!;
        Assert.Equal((1, 2), (a.DepthInUIGroup, formB.DepthInUIGroup));
        Assert.Same(formB, Group3.CurrentUIForm);
        // A covered form stays visible; only one that is also paused is hidden and has its object
        // deactivated.
        Assert.Equal(!pauseCovered, a.Logic.Visible);
        Assert.Equal(!pauseCovered, a.Handle.ActiveSelf);
        Journal.Clear();

        UI.CloseUIForm(b, "bye");

        // The close hooks run inside CloseUIForm, without a frame, so the whole journal can be
        // compared with no updates to filter out. When paused, A resumes before it is revealed,
        // the reverse of cover then pause.
        Assert.Equal(onClose, Journal);
        Assert.True(a.Logic.Visible);
        Assert.Same(a, Group3.CurrentUIForm);
        Assert.Equal(1, Group3.UIFormCount);
    }

    /// <summary>
    /// A is at the bottom with depth 1 and B on top with depth 2. Closing A moves B to 1 and leaves
    /// A at 0; refocusing A swaps the two, and its Refocus hook comes after all depth, cover and
    /// reveal hooks.
    /// </summary>
    [Theory]
    [InlineData("group depth", new[] { "B.Depth(7,2)", "A.Depth(7,1)" }, 1, 2)]
    [InlineData("close bottom", new[] { "A.Close(False,)", "A.Recycle", "B.Depth(3,1)" }, 0, 1)]
    [InlineData("refocus bottom", new[] { "A.Depth(3,2)", "A.Reveal", "B.Depth(3,1)", "B.Cover", "A.Refocus(again)" }, 2, 1)]
    public void TheGroupIsRenumberedTopFirstOnEveryChange(string change, string[] expected, int depthOfA, int depthOfB)
    {
        var a = OpenNow("A");
        var b = OpenNow("B");
        Journal.Clear();

        switch (change)
        {
            case "group depth":
                Group3.Depth = 7;
                break;
            case "close bottom":
                UI.CloseUIForm(a);
                break;
            default:
                UI.RefocusUIForm(a, "again");
                break;
        }

        Assert.Equal(expected, Journal);
        Assert.Equal((depthOfA, depthOfB), (a.DepthInUIGroup, b.DepthInUIGroup));
    }

    /// <summary>
    /// Opening C on A and B gives it depth 3. If B closes itself in its cover hook, C drops to 2.
    /// If C's depth hook closes A and B, C goes straight to 1 with no Depth(3,2) between, so the
    /// group renumbers once the hook has returned.
    /// </summary>
    [Theory]
    [InlineData("B.Cover", new[] { "B" }, new[] { "C.Init()", "C.Open()", "C.Depth(3,3)", "B.Cover", "B.Close(False,)", "B.Recycle", "C.Depth(3,2)" })]
    [InlineData("C.Depth", new[] { "A", "B" }, new[] { "C.Init()", "C.Open()", "C.Depth(3,3)", "A.Close(False,)", "A.Recycle", "B.Close(False,)", "B.Recycle", "C.Depth(3,1)" })]
    public void FormsClosedFromAHookDuringARenumberingLeaveTheGroupConsistent(string trigger, string[] closes, string[] expected)
    {
        OpenNow("A");
        OpenNow("B");
        JournalForm.AfterHook = (_, hook) =>
        {
            if (hook != trigger)
                return;
            foreach (string name in closes)
            {
                // The second Depth hook of C fires the trigger again; by then the forms are no
                // longer open, so the lookup gives null and nothing is closed twice.
                if (UI.GetUIForm(PathOf(name)) is { } open)
                    UI.CloseUIForm(open);
            }
        };
        Journal.Clear();

        var c = OpenNow("C");

        Assert.Equal(expected, HooksButUpdates());
        Assert.Equal(3 - closes.Length, Group3.UIFormCount);
        // C is on top, so its depth must equal the number of forms left, whichever were closed.
        Assert.Equal(Group3.UIFormCount, c.DepthInUIGroup);
        Assert.Empty(fixture.Log.Errors);
    }

    /// <summary>
    /// With the default capacity the closed instance is kept; with 0 it is destroyed at once, so
    /// the reopening has to start from the template again.
    /// </summary>
    [Theory]
    [InlineData(UIManager.DefaultInstanceCapacity, true)]
    [InlineData(0, false)]
    public void AClosedInstanceWaitsInactiveInThePoolAndReopensWithoutASecondInit(int capacity, bool reused)
    {
        UI.InstanceCapacity = capacity;
        var first = OpenNow("A", data: "one");
        var handle = first.Handle;
        // Copied now because the same UIForm object may be reused and would then show the new
        // serial.
        int firstSerial = first.SerialId;

        UI.CloseUIForm(first, "bye");
        fixture.RunFrames();

        Assert.Equal($"2:closed {firstSerial} bye", fixture.Notices[^1]);
        Assert.Equal(reused, handle.Exists());
        Assert.Equal(reused ? 1 : 0, UI.CountPooled(PathOf("A")));
        // A pooled instance keeps its template loaded. Once the instance is destroyed the template
        // is given back and the count falls to 0.
        Assert.Equal(reused ? 1 : 0, FrameworkEntry.Resource!.LoadedAssetCount);
        if (reused)
        {
            Assert.False(handle.ActiveInHierarchy);
            Assert.Equal("UI Form Pool", handle.Transform.Parent!.Name);
        }
        Journal.Clear();

        var second = OpenNow("A", data: "two");

        Assert.NotEqual(firstSerial, second.SerialId);
        Assert.Equal(reused, ReferenceEquals(first, second));
        // A pooled form has had its Init, so reopening runs Open and Depth only, with the new data
        // and a new serial.
        string[] opening = reused ? ["A.Open(two)", "A.Depth(3,1)"] : ["A.Init(two)", "A.Open(two)", "A.Depth(3,1)"];
        Assert.Equal(opening, HooksButUpdates());
        Assert.True(second.Handle.ActiveInHierarchy);
        Assert.Same(Group3.Root, second.Handle.Transform.Parent);
        Assert.Equal(0, UI.CountPooled(PathOf("A")));
        Assert.Equal(1, FrameworkEntry.Resource.LoadedAssetCount);
    }

    [Fact]
    public void ClosingAnOpenStillLoadingAbandonsItAndGivesTheTemplateBack()
    {
        int serial = UI.OpenUIForm(PathOf("A"), "3", "data");

        // The request is withdrawn before any frame runs. That counts as neither success nor
        // failure, so no notice, hook or log line follows, and no template stays loaded.
        UI.CloseUIForm(serial);
        Assert.False(UI.IsLoadingUIForm(serial));
        fixture.RunFrames(2);

        Assert.Empty(fixture.Notices);
        Assert.Empty(Journal);
        Assert.False(UI.HasUIForm(serial));
        Assert.Equal(0, Group3.Root.ChildCount);
        Assert.Equal(0, FrameworkEntry.Resource!.LoadedAssetCount);
        Assert.Empty(fixture.Log.Lines);
    }

    [Fact]
    public void AThrowingHookIsLoggedWithTheAssetAndTheHookAndEndsOnlyThatCall()
    {
        // The two switches test different things: a failed Init must not stop Open, and a failed
        // Update must not stop the forms updated after it.
        JournalForm.ThrowIn.Add("A.Init");
        JournalForm.ThrowIn.Add("A.Update");
        var a = OpenNow("A");
        OpenNow("B", "4");
        fixture.RunFrames(2);

        Assert.True(a.Logic.Visible); // OnOpen still ran after the throwing OnInit
        // B opens in the second frame and two more follow, so three entries show that a form is
        // updated in the very frame it opens.
        Assert.Equal(3, Journal.FindAll(entry => entry.StartsWith("B.Update", StringComparison.Ordinal)).Count);
        // A stays open over four frames with its update set to throw, yet exactly one OnUpdate
        // line is expected, so repeats do not flood the log.
        Assert.Collection(
            fixture.Log.Errors,
            e => Assert.Contains($"OnInit of UI form '{PathOf("A")}'", e),
            e => Assert.Contains($"OnUpdate of UI form '{PathOf("A")}'", e));
    }

    [Fact]
    public void OpenFormsAreUpdatedWithBothClocksGroupByGroupTopFirstUntilClosed()
    {
        // Halving the time scale tells the clocks apart: with a real step of 1/60 second the
        // scaled one is 1/120, and the hook receives them in the order scaled, real.
        Time.TimeScale = 0.5f;
        var a = OpenNow("A");
        var b = OpenNow("B");
        OpenNow("C", "4");
        string times = $"({1f / 120f},{1f / 60f})";

        Journal.Clear();
        fixture.RunFrames();
        // Group 3 comes before group 4, and within a group the top form is updated first: B, A,
        // then C.
        Assert.Equal(["B.Update" + times, "A.Update" + times, "C.Update" + times], Journal);

        UI.CloseUIForm(b);
        Journal.Clear();
        fixture.RunFrames();
        Assert.Equal(["A.Update" + times, "C.Update" + times], Journal);
        Assert.True(a.Logic.Available);
    }

    [Fact]
    public void TheUpdatePassAllocatesNothing()
    {
        // The same asset is opened three times and gives three separate forms, which the count at
        // the end confirms. QuietForm is used because JournalForm builds strings in its update and
        // would spoil the measurement.
        UI.OpenUIForm(PathOf("Quiet"), "3");
        UI.OpenUIForm(PathOf("Quiet"), "3");
        UI.OpenUIForm(PathOf("Quiet"), "4");
        fixture.RunFrames();
        // Runs once before measuring, so that costs of a first call stay out of the result.
        UI.Update(0.1f, 0.1f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
            UI.Update(0.1f, 0.1f);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(3, UI.UIFormCount);
    }

    [Fact]
    public void ShuttingDownClosesTheOpenFormsAndDestroysEveryInstance()
    {
        var a = OpenNow("A");
        var b = OpenNow("B");
        // B is closed into the pool first, so the test covers both an open form and a waiting
        // instance. B gets no second close at shutdown, but its object must go as well.
        UI.CloseUIForm(b);
        Journal.Clear();

        // Destroying the framework object shuts the UI down; the frame after it lets the
        // destruction take effect before the checks.
        EngineObject.Destroy(fixture.Entry.GameObject);
        fixture.RunFrames();

        Assert.Equal(["A.Close(True,)"], HooksButUpdates());
        Assert.False(a.Handle.Exists());
        Assert.False(b.Handle.Exists());
    }

    /// <summary>
    /// Open forms write an update entry each frame, which would clutter comparisons made after a
    /// frame has run.
    /// </summary>
    private static List<string> HooksButUpdates() => Journal.FindAll(entry => !entry.Contains(".Update(", StringComparison.Ordinal));

    private static string PathOf(string name) => $"Assets/Game/UI/Form/{name}.prefab.json";

    /// <summary>
    /// Opens a form and runs one whole frame, so the frame count rises by one and forms already
    /// open are updated too. A failed open throws here rather than handing the test a null.
    /// </summary>
    private UIForm OpenNow(string name, string group = "3", object? data = null)
    {
        int serial = UI.OpenUIForm(PathOf(name), group, data);
        fixture.RunFrames();
        return UI.GetUIForm(serial) ?? throw new InvalidOperationException($"{name} did not open");
    }

    private sealed class PlainBehaviour : Behaviour
    {
    }

    private sealed class QuietForm : UIFormLogic
    {
        public int Updates { get; private set; }

        /// <summary>
        /// Only counts, so the hook itself allocates nothing.
        /// </summary>
        protected internal override void OnUpdate(float elapseSeconds, float realElapseSeconds) => Updates++;
    }
}
