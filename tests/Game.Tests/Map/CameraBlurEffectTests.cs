/*
 * Steps a CameraBlurEffect one frame at a time and checks its strength and enabled state at exact
 * frames. The constructor leaves the effect disabled on an active object, so each test starts from
 * "off" with no Instance set. A fade takes its first step inside the call that starts it, so 17
 * more frames complete the 18.
 */
using CrashCourse.Engine.Hosting;

namespace CrashCourse.Game.Tests.Map;

/// <summary>The blur strength's fades on the 1/60 s headless clock: 18 frames make 0.3 s.</summary>
[Collection(HostCollection.Name)]
public sealed class CameraBlurEffectTests : IDisposable
{
    private readonly LogCapture log = new();
    private readonly HeadlessHost host;
    private readonly CameraBlurEffect effect;

    public CameraBlurEffectTests()
    {
        StaticResets.ResetAll();
        host = new HeadlessHost();
        var obj = new GameObject("Blur");
        // The object is inactive while the component is added, so the effect can be disabled
        // before it is ever active and enabled.
        obj.SetActive(false);
        effect = obj.AddComponent<CameraBlurEffect>();
        effect.Enabled = false;
        obj.SetActive(true);
        host.RunFrame();
    }

    public void Dispose()
    {
        host.Dispose();
        log.Dispose();
    }

    [Fact]
    public void A_fade_in_from_off_switches_on_at_once_and_reaches_full_strength_after_0_3_s()
    {
        Assert.Null(CameraBlurEffect.Instance);

        effect.BlurFadeIn();

        Assert.True(effect.Enabled);
        Assert.Same(effect, CameraBlurEffect.Instance);
        Assert.Equal(1f / 18f, effect.CurrentBlurWidth, 1e-5f); // the first step is this frame's
        // The first step and 16 frames make 17 of 18, a strength of about 0.94; the next frame
        // reaches 1.
        RunFrames(16);
        Assert.True(effect.CurrentBlurWidth < 1f);
        RunFrames(1);
        Assert.Equal(1f, effect.CurrentBlurWidth);
        // Further frames must neither overshoot full strength nor switch the effect off.
        RunFrames(5);
        Assert.Equal(1f, effect.CurrentBlurWidth);
        Assert.True(effect.Enabled);
    }

    [Fact]
    public void A_fade_out_at_full_strength_reaches_0_after_0_3_s_and_then_switches_off()
    {
        FadeInFully();

        effect.BlurFadeOut();
        // After 17 of 18 steps about 0.06 is left and the effect is still on; the next frame
        // brings 0 and switches it off.
        RunFrames(16);
        Assert.True(effect.Enabled);
        Assert.True(effect.CurrentBlurWidth > 0f);
        RunFrames(1);

        Assert.Equal(0f, effect.CurrentBlurWidth);
        Assert.False(effect.Enabled);
        Assert.Same(effect, CameraBlurEffect.Instance); // never cleared
    }

    [Fact]
    public void A_fade_in_during_a_fade_out_freezes_the_strength_with_the_effect_on()
    {
        FadeInFully();
        effect.BlurFadeOut();
        // Nine of the 18 steps are done, so the strength is near 0.5, well away from both ends.
        RunFrames(8);
        float reached = effect.CurrentBlurWidth;
        Assert.InRange(reached, 0.4f, 0.6f);

        effect.BlurFadeIn();
        // Longer than a whole fade, so a strength still moving in either direction would show.
        RunFrames(30);

        Assert.Equal(reached, effect.CurrentBlurWidth);
        Assert.True(effect.Enabled);
    }

    [Fact]
    public void A_fade_out_while_off_does_nothing()
    {
        effect.BlurFadeOut();
        RunFrames(30);

        Assert.False(effect.Enabled);
        Assert.Equal(0f, effect.CurrentBlurWidth);
        Assert.Null(CameraBlurEffect.Instance);
    }

    private void FadeInFully()
    {
        effect.BlurFadeIn();
        // Three frames more than the 17 a full fade-in still needs after the call.
        RunFrames(20);
        Assert.Equal(1f, effect.CurrentBlurWidth);
    }

    private void RunFrames(int count)
    {
        for (int i = 0; i < count; i++)
            host.RunFrame();
    }
}
