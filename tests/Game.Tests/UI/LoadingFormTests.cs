/*
 * Checks how the loading form turns progress into a percentage text and a bar fill, using the real
 * asset in a headless host. OpenLoading opens the form, a test starts a timed or a direct
 * progress, and frames are run before text, fill and CurrentProgress are read. Direct updates take
 * a tenth of a second to arrive, hence the seven frames after them.
 */
namespace CrashCourse.Game.Tests.UI;

/// <summary>The loading form from its shipped asset.</summary>
[Collection(HostCollection.Name)]
public sealed class LoadingFormTests : IDisposable
{
    private readonly UIHost host = new(realAssets: true);

    public void Dispose() => host.Dispose();

    [Fact]
    public void The_timed_progress_counts_to_its_target_and_a_real_progress_takes_over_to_100_in_a_tenth_of_a_second()
    {
        LoadingForm form = OpenLoading();
        form.UpdateLoadingProgressByTime(0.85f, 5f);
        host.RunFrames(120);
        int reached = form.CurrentProgress;
        // A linear count would stand at 34% after 2 of 5 seconds, so the lower bound of 40 demands
        // a faster start, and 84 keeps it short of the target.
        Assert.InRange(reached, 40, 84);
        Assert.Equal(reached + "%", form.ProgressText!.Content);

        form.UpdateLoadingProgress(0.85f);
        form.UpdateLoadingProgress(1f);
        host.RunFrames(7);
        Assert.Equal(("100%", 1f), (form.ProgressText.Content, form.LoadingImage!.FillAmount));

        // Four more seconds pass the end of the 5 s timed progress, which would pull the value
        // back to 85% if it were still running.
        host.RunFrames(240);
        Assert.Equal(("100%", 100), (form.ProgressText.Content, form.CurrentProgress));
    }

    [Fact]
    public void With_the_default_settings_the_timed_progress_stops_at_85_percent_after_5_seconds()
    {
        Task settings = SettingUtility.LoadSettingsAsync();
        host.RunUntil(() => settings.IsCompleted, maxFrames: 10);
        LoadingForm form = OpenLoading();
        form.UpdateLoadingProgressByTime(SettingUtility.LoadingSetting.TargetProgress, SettingUtility.LoadingSetting.LoadingProgressMinTime);

        host.RunFrames(5 * 60 + 1);
        Assert.Equal(("85%", 0.85f), (form.ProgressText!.Content, form.LoadingImage!.FillAmount));
        host.RunFrames(60);
        Assert.Equal("85%", form.ProgressText.Content);
    }

    /// <summary>
    /// 84.5 goes down to the even 84 and 85.5 up to 86, which tells this rounding from both
    /// rounding up and cutting off. The fill keeps the unrounded fraction, limited to 0 to 1.
    /// </summary>
    [Theory]
    [InlineData(0.845f, "84%", 0.845f)]
    [InlineData(0.855f, "86%", 0.855f)]
    [InlineData(0.5f, "50%", 0.5f)]
    [InlineData(1.7f, "100%", 1f)]
    [InlineData(-0.3f, "0%", 0f)]
    public void The_percentage_rounds_halves_to_even_and_the_fill_follows_the_clamped_fraction(float percent, string text, float fill)
    {
        LoadingForm form = OpenLoading();

        form.UpdateLoadingProgress(percent);
        host.RunFrames(7);

        Assert.Equal(text, form.ProgressText!.Content);
        Assert.Equal(fill, form.LoadingImage!.FillAmount, 5);
    }

    [Fact]
    public void A_close_stops_the_progress_and_the_next_load_starts_at_zero()
    {
        LoadingForm form = OpenLoading();
        form.UpdateLoadingProgressByTime(1f, 1f);
        host.RunFrames(30);
        UIUtility.CloseForm(FormType.LoadingForm);
        string shown = form.ProgressText!.Content;
        // Half of the one-second progress was left at the close, so 60 frames would be enough for
        // it to finish and change the text if it had not stopped.
        host.RunFrames(60);

        Assert.Equal((shown, 0), (form.ProgressText.Content, form.CurrentProgress));
        LoadingForm reopened = OpenLoading();
        Assert.Same(form, reopened);
        reopened.UpdateLoadingProgress(0.2f);
        host.RunFrames(7);
        Assert.Equal("20%", reopened.ProgressText!.Content);
    }

    private LoadingForm OpenLoading()
    {
        Task<LoadingForm?> open = UIUtility.OpenFormAsync<LoadingForm>(FormType.LoadingForm);
        // Opening completes over frames, so they must run before Result is read; reading it
        // earlier would block the thread that runs them.
        host.RunUntil(() => open.IsCompleted, maxFrames: 10);
        return open.Result!;
    }
}
