/*
 * Checks which run event starts a hazard, using a RecordingHazard whose Starts list grows as it
 * starts. A test builds the hazard on a HazardStage with weights parsed by Configs, then Play
 * fires the events step by step and labels new starts with the step they came in, so an
 * expectation reads as "step:kind". Scripted random values have to be queued before the Ready that
 * draws them; with none queued, the draw is the middle of the range.
 */
using static CrashCourse.Game.DynamicObject;

namespace CrashCourse.Game.Tests.Map.Hazards;

/// <summary>When a hazard starts: the weighted draw at every Ready, the drawn status, the jump-out, the fly-through.</summary>
[Collection(HostCollection.Name)]
public sealed class HazardStartTests : IDisposable
{
    private readonly HazardStage stage = new();

    public void Dispose() => stage.Dispose();

    /// <summary>
    /// The rows pin the pick to the first entry whose running total reaches the draw. With R1 J1 E1
    /// the totals are 1, 2, 3: a draw of 1 stops at Ready, 1.5 at jump-out, 3 at engine. With R0 J1
    /// E0 a draw of 0 already stops at the first entry, as 0 reaches 0, while 0.5 passes on to
    /// jump-out.
    /// </summary>
    public static TheoryData<string, string, float, string, string> Draws() => new()
    {
        // weights (R ready, J jump-out, E engine; "" for an empty list), the draw, events, expected starts by event
        { "R1 J1 E1", "ties go to the earlier entry", 1f, "Ready Engine JumpOut", "Ready:start" },
        { "R1 J1 E1", "past the first weight", 1.5f, "Ready Engine JumpOut", "JumpOut:start" },
        { "R1 J1 E1", "the last entry", 3f, "Ready Engine JumpOut", "Engine:start" },
        { "R0 J0 E0", "all weights 0: the draw is 0", 0f, "Ready Engine JumpOut", "Ready:start" },
        { "R0 J1 E0", "a zero weight ahead takes a draw of exactly 0", 0f, "Ready Engine JumpOut", "Ready:start" },
        { "R0 J1 E0", "", 0.5f, "Ready Engine JumpOut", "JumpOut:start" },
        { "", "an empty list keeps the stored event", 0f, "Ready Engine JumpOut", "Ready:start" },
        { "E1", "other statuses do nothing", 1f, "Ready Loading JumpOutStatus Engine Ready JumpOut", "Engine:start" },
        { "J1", "a reset makes it startable again", 1f, "JumpOut Reset Ready JumpOut", "JumpOut:start JumpOut:start" },
        { "R1", "the draw is made at every Ready", 1f, "Reset Ready", "Ready:start" },
    };

    [Theory]
    [MemberData(nameof(Draws))]
    public void The_draw_at_Ready_picks_the_start_event_and_a_hazard_starts_once_per_run(string weights, string why, float draw, string events, string expected)
    {
        // The text only labels the row in the test output; the discard counts as a use of the
        // parameter.
        _ = why;
        RecordingHazard hazard = HazardStage.Build<RecordingHazard>("Hazard", h => h.startMovementEventProbabilityConfigs = Configs(weights));
        // Two values, because a row fires Ready at most twice.
        stage.Random.Enqueue(draw, draw);

        Assert.Equal(expected, Play(hazard, events));
        float sum = Configs(weights).Sum(c => c.Probability);
        // The range of a draw must run from 0 to the sum of the weights, so 0 to 3 for R1 J1 E1
        // and 0 to 0 when the weights are all 0.
        Assert.All(stage.Random.Draws, d => Assert.Equal((0f, sum), d));
    }

    /// <summary>
    /// A delay of 0 starts in the fly-through's own frame and a negative delay ignores it. With 0.5
    /// s the frame run by Fire and the 30 of Wait30 make 31 frames of 1/60 s, enough to pass the
    /// delay; a Reset in between cancels the pending start, which leaves the hazard to the next
    /// Ready.
    /// </summary>
    [Theory]
    [InlineData(0f, "FlyThrough Ready JumpOut", "FlyThrough:immediate", 0)]
    [InlineData(-1f, "FlyThrough Wait30 Ready", "Ready:start", 1)]
    [InlineData(0.5f, "FlyThrough Wait30 Ready", "Wait30:immediate", 0)]
    [InlineData(0.5f, "FlyThrough Reset Wait30 Ready", "Ready:start", 1)]
    public void The_fly_through_starts_a_hazard_that_asks_for_it_after_its_delay_without_the_random_wait(
        float delay, string events, string expected, int readyDraws)
    {
        RecordingHazard hazard = HazardStage.Build<RecordingHazard>("Hazard", h =>
        {
            h.startWaitingTimeWhenPanoramaCameraActive = delay;
            h.startMovementEventProbabilityConfigs = Configs("R1");
        });

        Assert.Equal(expected, Play(hazard, events));
        // A Ready that finds the hazard already started makes no draw, hence 0 in the rows where
        // the fly-through won.
        Assert.Equal(readyDraws, stage.Random.Draws.Count);
        Assert.True(hazard.IsStartMovement);
    }

    [Fact]
    public void Without_an_event_hub_a_hazard_starts_at_every_enable_and_stays_unmarked()
    {
        // The stage with the hub has to go before the bare one is set up, so that two hosts do not
        // overlap.
        stage.Dispose();
        using var bare = new HazardStage(withEventHub: false);
        RecordingHazard hazard = HazardStage.Build<RecordingHazard>("Hazard");
        hazard.Enabled = false;
        hazard.Enabled = true;

        // One start comes from the activation in Build, the second from enabling it again.
        Assert.Equal(["start", "start"], hazard.Starts);
        Assert.False(hazard.IsStartMovement);
        Assert.True(hazard.isEventUnSubscribed);
    }

    [Fact]
    public void A_disabled_hazard_hears_nothing_and_subscribes_again_when_enabled()
    {
        RecordingHazard hazard = HazardStage.Build<RecordingHazard>("Hazard", h => h.startMovementEventProbabilityConfigs = Configs("R1"));
        hazard.Enabled = false;
        Assert.Equal("", Play(hazard, "Ready JumpOut"));
        hazard.Enabled = true;
        Assert.Equal("Ready:start", Play(hazard, "Ready"));
        Assert.DoesNotContain(stage.Log.Lines, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void A_copy_of_a_started_hazard_subscribes_for_itself_and_waits_for_its_own_start()
    {
        RecordingHazard hazard = HazardStage.Build<RecordingHazard>("Hazard", h => h.startMovementEventProbabilityConfigs = Configs("R1"));
        stage.Fire("Ready");

        RecordingHazard copy = EngineObject.Instantiate(hazard);
        Assert.Empty(copy.Starts);
        Assert.False(copy.IsStartMovement);
        // The copy is still waiting, so only the first hazard needs a reset for the next Ready to
        // start both: two starts against one.
        hazard.ResetObject();
        stage.Fire("Ready");

        Assert.Equal((2, 1), (hazard.Starts.Count, copy.Starts.Count));
    }

    // Plays the events in order ("Reset" resets the hazard, "Wait30" runs 30 frames) and names each start by the step it came in.
    private string Play(RecordingHazard hazard, string events)
    {
        var heard = new List<string>();
        foreach (string step in events.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // Only entries added after this count belong to the step; a step that starts nothing
            // leaves no trace in the result.
            int before = hazard.Starts.Count;
            if (step == "Reset")
                hazard.ResetObject();
            else if (step == "Wait30")
                stage.Frames(30);
            else
                stage.Fire(step);
            for (int i = before; i < hazard.Starts.Count; i++)
                heard.Add(step + ":" + hazard.Starts[i]);
        }
        return string.Join(' ', heard);
    }

    /// <summary>
    /// Reads entries of one letter and a weight, so "R1 J0.5" gives WhenReady with 1 and
    /// WhenJumpOut with 0.5. A letter other than R or J means the engine start, and an empty string
    /// gives an empty list.
    /// </summary>
    private static List<StartMovementEventProbabilityConfig> Configs(string weights)
    {
        var configs = new List<StartMovementEventProbabilityConfig>();
        foreach (string entry in weights.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            StartMoveEvent start = entry[0] switch
            {
                'R' => StartMoveEvent.WhenReady,
                'J' => StartMoveEvent.WhenJumpOut,
                _ => StartMoveEvent.WhenPlayerCarEngineStarted,
            };
            configs.Add(new StartMovementEventProbabilityConfig(start, float.Parse(entry[1..], CultureInfo.InvariantCulture)));
        }
        return configs;
    }
}
