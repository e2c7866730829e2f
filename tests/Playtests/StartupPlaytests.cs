/*
 * Plays one scripted session through the real host, twice over one data folder, and checks both
 * the game state and the analytics left behind. Boot drives each start until the screen is at
 * rest, with two event handlers filling the fly-through counter and the list of jump velocities
 * that the assertions read. Only the first run presses and jumps; the second just boots and stops.
 * The analytics log is read after both stops, so its counts cover the two runs together.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using CrashCourse.Engine.Core;
using CrashCourse.Engine.Hosting;
using CrashCourse.Engine.Input;
using CrashCourse.Engine.Physics;
using CrashCourse.Engine.UI;
using CrashCourse.Framework;
using CrashCourse.Framework.Event;
using CrashCourse.Game;
using Xunit;

namespace CrashCourse.Playtests;

/// <summary>
/// The real start on a fresh data folder: start-up to the ready screen, the first touch, the ramp and the kick; then a
/// second start on the same folder, which remembers the launch and the level table and skips the fly-through.
/// </summary>
[Collection(HostCollection.Name)]
public sealed class StartupPlaytests : IDisposable
{
    /// <summary>
    /// Turns seconds into the frame budgets that RunUntil takes as its limit.
    /// </summary>
    private const int FramesPerSecond = 60;

    private readonly GameSession session = new("startup");
    private readonly List<Vector3> jumpVelocities = new();
    private int flyThroughs;

    public void Dispose() => session.Dispose();

    [Fact]
    public void A_fresh_start_reaches_the_ready_screen_launches_off_the_ramp_and_a_second_start_remembers_it()
    {
        Boot();
        Assert.True(flyThroughs > 0, "the first visit of course 1 played no fly-through");
        GameDataSystem data = GameDataSystem.Get()!;
        Assert.Equal(1u, data.GameLaunchTimes);
        string? levelTable = data.LevelTableName;
        Assert.True(levelTable is "Level_01" or "Level_02", $"the first launch stored the level table '{levelTable}'");

        Vector2 press = GameSession.PointOwnedBy(FormType.ControlForm);
        // Only a Down is scripted, with no release, so the press stays held through the drive to
        // the ramp. It is stamped slightly ahead of the current time.
        session.Host.InputSource = new ScriptedInputSource([ScriptedInput.Down(Time.UnscaledTime + 0.01, press.X, press.Y)]);
        session.RunUntil(() => session.Status == GameStatus.CarEngineStarted, 10, "the press on the control form did not start the engine");

        Rigidbody car = GameSession.FindCar().Rigidbody;
        float upwardSpeedBefore = car.Velocity.Y;
        session.RunUntil(
            () =>
            {
                // Refreshed on each check until the first jump velocity arrives, then frozen, so
                // it keeps the last speed seen before the kick.
                if (jumpVelocities.Count == 0)
                    upwardSpeedBefore = car.Velocity.Y;
                return session.Status == GameStatus.CarJumpOut && jumpVelocities.Count > 0;
            },
            30 * FramesPerSecond,
            "holding the press never brought the car off the ramp");
        float bonus = TableUtility.GetEngineLevelUpVelocityAddition(data.EngineLevel);
        Assert.True(bonus > 0f, $"the engine level's launch bonus is {bonus}");
        Vector3 kick = jumpVelocities[0];
        // With a speed before of 4.0 and a bonus of 3.0, a kick strictly between 6.5 and 7.5
        // passes.
        Assert.True(
            MathF.Abs(kick.Y - (upwardSpeedBefore + bonus)) < 0.5f,
            $"the kick's upward speed {kick.Y:F2} m/s is not the speed before it ({upwardSpeedBefore:F2}) plus the bonus ({bonus:F2})");
        // Must come before the second Boot, which can only remember what this stop has saved.
        Stop();

        Boot();
        data = GameDataSystem.Get()!;
        Assert.Equal((2u, levelTable), (data.GameLaunchTimes, data.LevelTableName));
        Assert.Equal(0, flyThroughs);
        Stop();

        List<(string Event, JsonElement Parameters)> sent = SentEvents();
        // A single sign-in across two starts means the second start sent none.
        Assert.Single(sent, e => e.Event == ReportEventName.SignIn);
        var (_, launch) = sent.Find(e => e.Event == ReportEventName.SignIn);
        Assert.Equal(("1", levelTable), (launch.GetProperty("total_logintimes").GetString(), launch.GetProperty("table").GetString()));
        List<JsonElement> loads = sent.FindAll(e => e.Event == ReportEventName.LevelLoading).ConvertAll(e => e.Parameters);
        Assert.Equal(2, loads.Count);
        // The value must be a JSON string in invariant format: "1.5" passes, while "1,5", a
        // negative number and NaN fail.
        Assert.All(loads, p => Assert.True(
            double.TryParse(p.GetProperty("loadtime").GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out double seconds) && seconds >= 0,
            $"loadtime '{p.GetProperty("loadtime")}' is not a number of seconds"));
        var (_, start) = Assert.Single(sent, e => e.Event == ReportEventName.GameStart);
        Assert.Equal("1", start.GetProperty("level").GetString());
        Assert.Empty(session.Errors);
    }

    /// <summary>Boots the launch scene and runs until the ready screen is still: state Ready, the mask clear, the main form's slide-in over.</summary>
    private void Boot()
    {
        // Reset on each boot, so the counts asserted after the second start hold nothing from the
        // first.
        flyThroughs = 0;
        jumpVelocities.Clear();
        session.Boot();
        EventHub events = GameSession.Events;
        events.Subscribe(GameEventID.OnPanoramaCameraActivity, OnFlyThrough);
        events.Subscribe(GameEventID.OnCarJumpOut, OnJumpOut);

        session.RunUntil(() => session.Status == GameStatus.Ready, 60 * FramesPerSecond, "the game never reached the ready screen");
        // A form that is not there yet yields null, which fails the pattern and keeps the wait
        // going.
        session.RunUntil(() => UIUtility.GetForm<BlackForm>(FormType.BlackForm)?.BlackImage is { Enabled: false }, 5 * FramesPerSecond, "the fade mask did not clear");
        session.RunUntil(() => UIUtility.IsFormOpened(FormType.MainForm), 5 * FramesPerSecond, "the main form did not open");
        // Relies on the wait above: the form has to be open before it is dereferenced here.
        RunUntilStill(UIUtility.GetForm(FormType.MainForm)!.GameObject, "the main form's slide-in did not end");
    }

    /// <summary>The host's clean stop: every object is disabled and destroyed, which writes the save.</summary>
    private void Stop() => session.Stop();

    /// <summary>Runs until no rect under <paramref name="root"/> has moved for half a second.</summary>
    private void RunUntilStill(GameObject root, string failure)
    {
        var rects = new List<RectTransform>();
        // Collected once, so rects added under the root later are not watched.
        root.GetComponentsInChildren(rects);
        var last = new Vector3[rects.Count];
        int stillFrames = 0;
        session.RunUntil(
            () =>
            {
                bool moved = false;
                for (int i = 0; i < rects.Count; i++)
                {
                    Vector3 position = rects[i].Transform.Position;
                    // The loop runs on after a move is found, because each rect's last position
                    // must be updated for the next check.
                    moved |= position != last[i];
                    last[i] = position;
                }
                // Any movement restarts the count; success takes 60 / 2 = 30 still checks in a
                // row.
                stillFrames = moved ? 0 : stillFrames + 1;
                return stillFrames >= FramesPerSecond / 2;
            },
            10 * FramesPerSecond,
            failure);
    }

    private List<(string Event, JsonElement Parameters)> SentEvents()
    {
        var sent = new List<(string, JsonElement)>();
        foreach (string line in File.ReadAllLines(Path.Combine(session.DataDir, "analytics", "attribution-1.jsonl")))
        {
            // The document is left undisposed because the returned elements read from it. Lines
            // without an "event" property are skipped, but an event lacking "parameters" throws.
            JsonElement entry = JsonDocument.Parse(line).RootElement;
            if (entry.TryGetProperty("event", out JsonElement name))
                sent.Add((name.GetString()!, entry.GetProperty("parameters")));
        }
        return sent;
    }

    private void OnFlyThrough(object? sender, GameEventArgs e) => flyThroughs++;

    /// <summary>
    /// Appends in order of arrival, so index 0 is the first kick of the current boot.
    /// </summary>
    private void OnJumpOut(object? sender, GameEventArgs e) => jumpVelocities.Add(((OnCarJumpOutEventArgs)e).jumpVelocity);
}
