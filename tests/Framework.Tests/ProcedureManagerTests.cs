/*
 * Checks the order of procedure hooks and how ProcedureManager treats hooks that throw and changes
 * it cannot allow. The two concrete procedures share RecordingProcedure, which writes each hook
 * into the list owned by the test and can be told to throw or to change procedure from inside a
 * hook. Tests drive the manager by hand with StartProcedure, Update and Shutdown, so no host or
 * frame is involved.
 */
using CrashCourse.Engine.Core;
using CrashCourse.Framework.Procedure;
using Xunit;

namespace CrashCourse.Framework.Tests;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which matters here because the log and
/// the reset state are static.
/// </summary>
[Collection(HostCollection.Name)]
public sealed class ProcedureManagerTests : IDisposable
{
    private readonly LogCapture log;
    private readonly List<string> calls = new();

    public ProcedureManagerTests()
    {
        StaticResets.ResetAll();
        log = new LogCapture();
    }

    public void Dispose() => log.Dispose();

    [Fact]
    public void HooksRunInOrderThroughStartChangeAndShutdown()
    {
        // Launch asks for Menu from its own update, so the first Update call below runs
        // Launch.Update, Launch.Leave and Menu.Enter in that order.
        var launch = new LaunchProcedure(calls) { ChangeOnUpdateTo = typeof(MenuProcedure) };
        var menu = new MenuProcedure(calls);
        var manager = new ProcedureManager(launch, menu);
        Assert.Null(manager.CurrentProcedure);

        manager.StartProcedure<LaunchProcedure>();
        manager.Update(0.25f, 0.5f);

        Assert.Same(menu, manager.CurrentProcedure);
        // The time restarts at the change and does not keep the 0.25 of the update that caused it.
        Assert.Equal(0f, manager.CurrentProcedureTime);
        manager.Update(0.25f, 0.5f);
        // Only the first argument, 0.25, is added up; the real time of 0.5 is not.
        Assert.Equal(0.25f, manager.CurrentProcedureTime);

        manager.Shutdown();

        Assert.Null(manager.CurrentProcedure);
        // At shutdown only the current procedure leaves, with True, and then both are destroyed in
        // the order they were passed in.
        Assert.Equal(
            [
                "Launch.Init", "Menu.Init", "Launch.Enter", "Launch.Update", "Launch.Leave(False)", "Menu.Enter",
                "Menu.Update", "Menu.Leave(True)", "Launch.Destroy", "Menu.Destroy",
            ],
            calls);
        Assert.Empty(log.Errors);
    }

    [Theory]
    [InlineData("Leave")]
    [InlineData("Enter")]
    public void ThrowingHookIsLoggedAndTheChangeCompletes(string throwingHook)
    {
        // One hook throws per case: Launch's leave or Menu's enter. In both, Menu must end up
        // current, so a failing hook cannot leave the manager between two procedures.
        var launch = new LaunchProcedure(calls) { ThrowIn = throwingHook == "Leave" ? "Leave" : null };
        var menu = new MenuProcedure(calls) { ThrowIn = throwingHook == "Enter" ? "Enter" : null };
        var manager = new ProcedureManager(launch, menu);
        manager.StartProcedure<LaunchProcedure>();

        launch.GoTo<MenuProcedure>(manager);

        Assert.Same(menu, manager.CurrentProcedure);
        var error = Assert.Single(log.Errors);
        Assert.Contains($"On{throwingHook}", error);
    }

    [Fact]
    public void ChangingToAnUnknownProcedureThrowsNamingIt()
    {
        var launch = new LaunchProcedure(calls);
        var manager = new ProcedureManager(launch);
        manager.StartProcedure<LaunchProcedure>();

        // Launch stays current after the throw, so the target is looked up before the old
        // procedure is left.
        var e = Assert.Throws<InvalidOperationException>(() => launch.GoTo<MenuProcedure>(manager));

        Assert.Contains(nameof(MenuProcedure), e.Message);
        Assert.Same(launch, manager.CurrentProcedure);
    }

    [Fact]
    public void ChangingWhileLeavingIsRefused()
    {
        // Launch asks for another change while it is already being left for Menu. The refusal ends
        // up in the log, the change to Menu completes, and a single Launch.Leave entry proves that
        // the hook was not entered twice.
        var launch = new LaunchProcedure(calls) { ChangeOnLeaveTo = typeof(LaunchProcedure) };
        var menu = new MenuProcedure(calls);
        var manager = new ProcedureManager(launch, menu);
        manager.StartProcedure<LaunchProcedure>();

        launch.GoTo<MenuProcedure>(manager);

        Assert.Same(menu, manager.CurrentProcedure);
        Assert.Contains("is leaving", Assert.Single(log.Errors));
        Assert.Single(calls, c => c.StartsWith("Launch.Leave", StringComparison.Ordinal));
    }

    [Fact]
    public void ConstructionAndStartRefuseMisuse()
    {
        // Procedures are found by type, so two of the same type are refused even though they are
        // separate objects.
        Assert.Throws<ArgumentException>(() => new ProcedureManager(new LaunchProcedure(calls), new LaunchProcedure(calls)));

        var manager = new ProcedureManager(new LaunchProcedure(calls));
        manager.StartProcedure<LaunchProcedure>();
        // A second start is refused even for the procedure already running; later moves go through
        // ChangeState.
        Assert.Throws<InvalidOperationException>(() => manager.StartProcedure<LaunchProcedure>());
        Assert.True(manager.HasProcedure<LaunchProcedure>());
        Assert.False(manager.HasProcedure(typeof(MenuProcedure)));
        // Looking up a missing type gives null, while changing to one throws.
        Assert.Null(manager.GetProcedure<MenuProcedure>());
    }

    /// <summary>
    /// Records each hook as 'Name.Hook' and then does what the init properties ask. With none of
    /// them set it only records.
    /// </summary>
    private abstract class RecordingProcedure(string name, List<string> calls) : ProcedureBase
    {
        public Type? ChangeOnUpdateTo { get; init; }

        public Type? ChangeOnLeaveTo { get; init; }

        public string? ThrowIn { get; init; }

        /// <summary>
        /// Lets a test request a change from outside any hook.
        /// </summary>
        public void GoTo<T>(ProcedureManager owner) where T : ProcedureBase => ChangeState<T>(owner);

        protected override void OnInit(ProcedureManager owner) => Record("Init");

        protected override void OnEnter(ProcedureManager owner) => Record("Enter");

        protected override void OnUpdate(ProcedureManager owner, float elapseSeconds, float realElapseSeconds)
        {
            // Recorded before the change, because ChangeState runs the leave and enter hooks at
            // once and their entries must come after this one.
            Record("Update");
            if (ChangeOnUpdateTo is not null)
                ChangeState(owner, ChangeOnUpdateTo);
        }

        protected override void OnLeave(ProcedureManager owner, bool isShutdown)
        {
            // The entry holds the flag, as in 'Leave(False)', so the plain hook name is passed as
            // well for ThrowIn to match.
            Record($"Leave({isShutdown})", "Leave");
            if (ChangeOnLeaveTo is not null)
                ChangeState(owner, ChangeOnLeaveTo);
        }

        protected override void OnDestroy(ProcedureManager owner) => Record("Destroy");

        private void Record(string call, string? hook = null)
        {
            // Added before the throw, so a failing hook still shows in the list. A null ThrowIn
            // matches nothing, since the hook name compared is not null.
            calls.Add($"{name}.{call}");
            if (ThrowIn == (hook ?? call))
                throw new InvalidOperationException($"{name} failed in {call}");
        }
    }

    private sealed class LaunchProcedure(List<string> calls) : RecordingProcedure("Launch", calls);

    private sealed class MenuProcedure(List<string> calls) : RecordingProcedure("Menu", calls);
}
