/*
 * Plays the evaluation form from opening to its answer and checks the counted numbers, buttons,
 * payment, progress bar, confetti and next-course picture. The constructor prepares a fresh save,
 * the level table and the coin counter; a test then builds a parameter, opens the form and runs
 * frames until IsEvaluating turns false. The form's callback adds to a shared answer list, which
 * tells whether and when the form reported. Some tests skip the form and drive the bar, the
 * confetti player or the text format alone.
 */
using CrashCourse.Engine.Assets;
using CrashCourse.Engine.Rendering;
using CrashCourse.Engine.UI;
using CrashCourse.Framework;
using CrashCourse.Framework.Resource;

namespace CrashCourse.Game.Tests.UI.Forms;

/// <summary>The shipped evaluation form over the shipped coin counter, on a throw-away save on course 1.</summary>
[Collection(HostCollection.Name)]
public sealed class EvaluationFormTests : IDisposable
{
    private readonly UIHost host = new(realAssets: true);
    private readonly GameDataSystem data;
    /// <summary>
    /// Filled by the callback that Parameter installs. It stays empty until the form reports, so it
    /// also shows that a payment is still on its way.
    /// </summary>
    private readonly List<(bool Next, bool Ad, int Coins)> answers = new();

    public EvaluationFormTests()
    {
        string folder = Path.Combine(Path.GetTempPath(), "evaluation-form-tests");
        Directory.CreateDirectory(folder);
        // The folder name is fixed, so a save from an earlier run may still be there. It must go
        // before the data system is made, as the tests expect to start from 0 coins. The directory
        // is created first because File.Delete accepts a missing file but throws on a missing
        // directory.
        File.Delete(Path.Combine(folder, "save.config"));
        LevelTable.Parse(File.ReadAllBytes(AssetDatabase.GetFullPath("Table/Level_01.bytes")));
        SettingUtility.GameSetting = new GameSetting();
        ResourceUtility.SpriteType = typeof(Sprite);
        data = new GameDataSystem("evaluation-form-tests", folder, scramble: false);
        SystemEntry.AddSystem(data);
        data.CurrentMapLevel = 1;
        host.RunFrames();
        // Opened ahead of the evaluation form, so that each test finds the counter already on
        // screen.
        host.Open<CoinCountForm>(FormType.CoinCountForm);
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Claiming pays through the burst and does not go on, while next and unlock pay at once and go
    /// on. With 120 and 30 the callback reports 150. The last row claims 0 coins and must still end
    /// with a callback.
    /// </summary>
    public static TheoryData<bool, bool, string, int, int, bool, bool> Outcomes() => new()
    {
        // reachEnd, unlocked, tapped, coins, bonus, callback: go on, paid through the burst
        { false, false, "claim", 120, 30, false, true },
        { true, false, "claim", 120, 30, false, true },
        { true, false, "next", 120, 30, true, false },
        { true, true, "unlock", 120, 30, true, false },
        { false, false, "claim", 0, 0, false, true },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void The_outcome_shows_its_buttons_and_the_tap_pays_closes_and_calls_back(
        bool reachEnd, bool unlocked, string tapped, int coins, int bonus, bool goOn, bool burst)
    {
        EvaluationForm form = OpenEvaluation(Parameter(reachEnd, unlocked, coins, bonus));
        host.RunUntil(() => !form.IsEvaluating, maxFrames: 400);
        // The end of the evaluation is not the end of the button animation: Shown wants a scale
        // above 0.5, so the buttons get 0.4 s more to grow.
        host.RunFrames(FormOpener.Frames(0.4));

        // The ad button is there in each outcome. Claim gives way to the unlock picture when a
        // course was unlocked, and next needs the end reached with nothing unlocked.
        Assert.Equal(
            (true, !unlocked, reachEnd && !unlocked, unlocked),
            (Shown(form.WatchAdButton!), Shown(form.GainCoinButton!), Shown(form.GotoNextMapButton!), Shown(form.UnlockNextMapRootTransform!)));
        int total = coins + bonus;
        Assert.Equal(total.ToString(CultureInfo.CurrentCulture), form.GainCoinButtonCoinCountText!.Content);

        // The ad button is shown but cannot show an ad: the tap does nothing.
        form.WatchAdButton!.OnPointerClick(new PointerEventData());
        Assert.True(UIUtility.IsFormOpened(FormType.EvaluationForm));

        Button button = tapped switch
        {
            "claim" => form.GainCoinButton!,
            "next" => form.GotoNextMapButton!,
            _ => form.UnlockNextMapButton!,
        };
        button.OnPointerClick(new PointerEventData());
        Assert.False(UIUtility.IsFormOpened(FormType.EvaluationForm));
        // On the burst path the form closes at the tap, but coins and callback come some frames
        // later. On the other path no frame runs, so both must be there straight after the tap.
        if (burst)
        {
            Assert.Empty(answers);
            Assert.Equal(0, data.CoinCount);
            host.RunUntil(() => answers.Count > 0, maxFrames: 120);
        }
        Assert.Equal([(goOn, false, total)], answers);
        Assert.Equal(total, data.CoinCount);
        // The parameter outlives the close, so code that runs after it can still read it.
        Assert.NotNull(form.CurrentOpenParameter);
    }

    [Fact]
    public void The_numbers_count_up_the_bar_fills_and_the_best_distance_shows_one_decimal()
    {
        CultureInfo previous = CultureInfo.CurrentCulture;
        // The expected texts use a decimal point, which another culture would write as a comma.
        // The finally block puts the old culture back even when an assertion fails, so later tests
        // on this thread are not affected.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            CountUp();
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    private void CountUp()
    {
        EvaluationForm form = OpenEvaluation(Parameter(false, false, 486, 73, jump: 150f));
        // The best distance stands complete from the start, while the jump distance begins at a
        // bare "0" without its unit.
        Assert.Equal(("0", "182.5m"), (form.JumpDistanceText!.Content, form.HighestJumpDistanceText!.Content));
        // The window slides in (0.3 s) and the distance counts for 0.5 s.
        host.RunFrames(FormOpener.Frames(0.55));
        float shown = float.Parse(form.JumpDistanceText.Content.TrimEnd('m'), CultureInfo.InvariantCulture);
        // At 0.55 s the count is about halfway through its 0.3 to 0.8 s span, so both the start
        // and the final 150.0 would be wrong.
        Assert.InRange(shown, 1f, 149.9f);
        host.RunUntil(() => !form.IsEvaluating, maxFrames: 400);

        Assert.Equal(("150.0m", "486", "73"), (form.JumpDistanceText.Content, form.RewardCoinCountText!.Content, form.BonusCoinCountText!.Content));
        Assert.Equal(form.MapProgress!.GetFillAmount(150f), form.MapProgress.ProgressImage!.FillAmount, 4);
        Assert.Equal(Vector2.Zero, form.WindowRoot!.AnchoredPosition);
        // The multiple is picked at run time, so only its range is fixed and the coin text is
        // worked out from it: 486 + 73 = 559, and a multiple of 3 gives 1677.
        Assert.InRange(form.WatchAdMultiple, 3, 5);
        Assert.Equal("x" + form.WatchAdMultiple, form.WatchAdMultipleText!.Content);
        Assert.Equal((form.WatchAdMultiple * 559).ToString(CultureInfo.InvariantCulture), form.WatchAdButtonCoinCountText!.Content);
    }

    /// <summary>
    /// A tie goes to the even neighbour: 2.5 becomes 2 and 3.5 becomes 4. Plain rounding up would
    /// turn 2.5 into 3.
    /// </summary>
    [Theory]
    [InlineData(2.5f, "2")]
    [InlineData(3.5f, "4")]
    [InlineData(2.49f, "2")]
    [InlineData(0f, "0")]
    public void Counted_coins_round_halves_to_even(float value, string expected)
    {
        Text text = new GameObject("Count").AddComponent<Text>();
        TextFormat.WriteCoinCount(text, value);
        Assert.Equal(expected, text.Content);
    }

    /// <summary>
    /// The first label (100) sits at 0.1 and the last (500) at 0.92, with a straight line between:
    /// 300 gives 0.1 + 0.82 × 200/400 = 0.51. A jump of 0 would come out at -0.105 and one of 2000
    /// at 3.995, so they are held at 0 and 1.
    /// </summary>
    [Theory]
    [InlineData(500f, 0.92f)]
    [InlineData(100f, 0.1f)]
    [InlineData(300f, 0.51f)]
    [InlineData(0f, 0f)]
    [InlineData(2000f, 1f)]
    public void The_bar_maps_distance_through_the_first_and_last_labels_and_stays_within_0_and_1(float jump, float fill)
    {
        MapProgress progress = OpenEvaluation(Parameter(false, false, 1, 1)).MapProgress!;
        progress.Layout(500f);

        Assert.Equal(fill, progress.GetFillAmount(jump), 4);
        Assert.Equal(["100", "200", "300", "400", "500"], progress.DistanceSegmentTexts.Select(t => t.Content));
    }

    [Fact]
    public void A_bar_with_one_label_is_refused_naming_the_field()
    {
        MapProgress progress = new GameObject("Bar").AddComponent<MapProgress>();
        // The line through the first and last labels needs two different points; a single label
        // gives no slope.
        progress.DistanceSegmentTexts.Add(new GameObject("Label").AddComponent<Text>());

        var error = Assert.Throws<GameLogicException>(() => progress.Layout(300f));
        Assert.Contains("distanceSegmentTexts", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Opening_without_a_parameter_is_refused()
    {
        UIUtility.OpenForm(FormType.EvaluationForm, "not a parameter");
        // The form still counts as opened with a wrong parameter. The refusal is a log line and an
        // evaluation that never starts, not an exception.
        host.RunUntil(() => UIUtility.IsFormOpened(FormType.EvaluationForm), maxFrames: 10);
        host.RunFrames();

        Assert.Contains(host.Log.Lines, l => l.Message.Contains("open form EvaluationForm with incorrect parameter", StringComparison.Ordinal));
        Assert.False(UIUtility.GetForm<EvaluationForm>(FormType.EvaluationForm)!.IsEvaluating);
    }

    /// <summary>
    /// Six plays are two cycles of the three systems, and the order within a cycle is free.
    /// </summary>
    [Theory]
    [InlineData(true, 6)]
    [InlineData(false, 0)]
    public void The_confetti_plays_each_system_once_per_cycle_only_when_the_end_was_reached(bool reachEnd, int expectedPlays)
    {
        UniformRandom.Seed(7);
        FxPlayer player = new GameObject("Fx").AddComponent<FxPlayer>();
        var systems = new List<ParticleSystem>();
        for (int i = 0; i < 3; i++)
        {
            ParticleSystem system = new GameObject("Confetti " + i).AddComponent<ParticleSystem>();
            // Play on awake is turned off and the system cleared, so emission seen later can only
            // come from the player.
            system.Main.PlayOnAwake = false;
            system.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
            systems.Add(system);
            player.Fxs.Add(system);
        }
        player.OnOpen(Parameter(reachEnd, false, 0, 0));

        var played = new List<int>();
        for (int step = 0; step < 60; step++)
        {
            player.OnUpdate(0.1f, 0.1f);
            for (int i = 0; i < systems.Count; i++)
            {
                if (!systems[i].IsEmitting)
                    continue;
                played.Add(i);
                // Stopped as soon as it is counted; otherwise one play would be counted again on
                // the next step.
                systems[i].Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
            }
            // Without the reachEnd test the false case would stop at its first step, where 0 plays
            // already match. It has to run all 60 steps, or 6 seconds, to show that nothing plays.
            if (played.Count == expectedPlays && reachEnd)
                break;
        }

        Assert.Equal(expectedPlays, played.Count);
        if (reachEnd)
        {
            // Sorting drops the order but not the members: a system played twice in one cycle
            // would give something like 0, 0, 2 and fail.
            Assert.Equal([0, 1, 2], played.Take(3).Order());
            Assert.Equal([0, 1, 2], played.Skip(3).Order());
        }
    }

    [Fact]
    public void Closing_mid_count_stops_the_routine_and_a_picture_arriving_late_is_given_back()
    {
        EvaluationForm form = OpenEvaluation(Parameter(true, true, 300, 50));
        host.RunFrames(FormOpener.Frames(0.6));
        UIUtility.CloseForm(FormType.EvaluationForm);
        string distance = form.JumpDistanceText!.Content;
        host.RunFrames(FormOpener.Frames(1));
        // A routine still running would have changed the text during the extra second.
        Assert.Equal((false, distance), (form.IsEvaluating, form.JumpDistanceText.Content));

        // Again, closed in the frame the picture was asked for.
        answers.Clear();
        form = OpenEvaluation(Parameter(true, true, 300, 50));
        host.RunUntil(() => form.UnlockNextMapRootTransform!.GameObject.ActiveSelf, maxFrames: 400);
        ResourceManager resources = FrameworkEntry.Resource!;
        // Confirms that the load is still under way at the close; if it had already finished, the
        // late arrival would not be tested.
        Assert.Equal(1, resources.LoadingAssetCount);
        int loaded = resources.LoadedAssetCount;
        UIUtility.CloseForm(FormType.EvaluationForm);
        host.RunFrames(10);

        // The load does finish, but the loaded count has not grown, so the late picture was
        // released and not kept by the closed form.
        Assert.Equal((0, loaded), (resources.LoadingAssetCount, resources.LoadedAssetCount));
        Assert.Null(form.LoadedNextMapIconSprite);
        Assert.Null(form.NextMapIconImage!.Sprite);
        Assert.Empty(answers);
    }

    [Theory]
    [InlineData(2, "map_02")]
    [InlineData(6, "map_06")]
    [InlineData(7, "map_06")]   // the last course: the unlock runs past the table, the advance reloads the last course
    public void The_unlocked_course_picture_fades_in_and_is_given_back_at_the_close(int nextMapId, string picture)
    {
        EvaluationForm.OpenParameter parameter = Parameter(true, true, 10, 0);
        parameter.nextMapId = nextMapId;
        EvaluationForm form = OpenEvaluation(parameter);
        host.RunUntil(() => form.LoadedNextMapIconSprite is not null, maxFrames: 400);
        host.RunFrames(FormOpener.Frames(0.4));
        Assert.Contains(picture, Assert.IsType<Sprite>(form.NextMapIconImage!.Sprite).Name, StringComparison.Ordinal);
        Assert.DoesNotContain(host.Log.Lines, l => l.Level >= LogLevel.Error);
        Assert.Equal(1f, form.NextMapIconImage.Color.A, 3);
        int loaded = FrameworkEntry.Resource!.LoadedAssetCount;

        UIUtility.CloseForm(FormType.EvaluationForm);

        // Exactly one asset goes: the picture was held by this form alone, and it is released
        // within the close, without waiting for a frame.
        Assert.Equal(loaded - 1, FrameworkEntry.Resource.LoadedAssetCount);
        Assert.Null(form.LoadedNextMapIconSprite);
    }

    /// <summary>
    /// Describes a finished run with the best distance fixed at 182.5 and course 2 as the next one.
    /// The fields can be changed afterwards, as the picture test does with nextMapId.
    /// </summary>
    private EvaluationForm.OpenParameter Parameter(bool reachEnd, bool unlocked, int coins, int bonus, float jump = 120f) => new()
    {
        coinGainCount = coins,
        bonusCoinGainCount = bonus,
        jumpDistance = jump,
        highestJumpDistance = 182.5f,
        reachEnd = reachEnd,
        nextMapUnlocked = unlocked,
        nextMapId = 2,
        onEvaluationComplete = (next, ad, gained) => answers.Add((next, ad, gained)),
    };

    /// <summary>
    /// Runs frames until the open task completes, because reading Result earlier would block the
    /// thread that has to run those frames.
    /// </summary>
    private EvaluationForm OpenEvaluation(EvaluationForm.OpenParameter parameter)
    {
        Task<EvaluationForm?> open = UIUtility.OpenFormAsync<EvaluationForm>(FormType.EvaluationForm, parameter);
        host.RunUntil(() => open.IsCompleted, maxFrames: 10);
        return open.Result!;
    }

    /// <summary>
    /// Being active is not enough: a button still scaled down for its pop-in counts as hidden, and
    /// so does one under an inactive parent.
    /// </summary>
    private static bool Shown(Component c) => c.GameObject.ActiveInHierarchy && c.Transform.LocalScale.X > 0.5f;
}
