/*
 * Checks when the camera blur pass draws and what it draws, using a backend that records draws in
 * place of a real one. The constructor builds a host, a pipeline, a camera and one switched-off
 * effect; a test then adds a feature, moves the effect through its switches or fades and calls
 * Frame. Frame steps the host before it runs the pipeline, so the pass sees the effect as that
 * frame left it, and Blits picks the pass's draws out of the record. Features are added through a
 * static call, so statics are reset before each test.
 */
using CrashCourse.Engine.Assets;
using CrashCourse.Engine.Hosting;
using CrashCourse.Engine.Rendering;

namespace CrashCourse.Game.Tests.Map;

/// <summary>The radial blur pass on the recording backend: it draws a blit pair only while an enabled effect exists.</summary>
[Collection(HostCollection.Name)]
public sealed class CameraBlurRenderFeatureTests : IDisposable
{
    private readonly LogCapture log = new();
    private readonly HeadlessHost host;
    private readonly NullRenderBackend backend = new();
    private readonly RenderPipeline pipeline;
    private readonly CameraBlurEffect effect;

    public CameraBlurRenderFeatureTests()
    {
        StaticResets.ResetAll();
        host = new HeadlessHost();
        pipeline = new RenderPipeline(backend);
        new GameObject("Camera").AddComponent<Camera>();
        var obj = new GameObject("Blur");
        // Enabled is cleared while the object is still inactive, so activating it does not start
        // the effect. The "no effect yet" case depends on this.
        obj.SetActive(false);
        effect = obj.AddComponent<CameraBlurEffect>();
        effect.Enabled = false;
        obj.SetActive(true);
    }

    public void Dispose()
    {
        // The log capture goes last so that it can still record what the pipeline and host write
        // while shutting down.
        pipeline.Dispose();
        host.Dispose();
        log.Dispose();
    }

    public static TheoryData<string> IdleStates => new() { "no effect yet", "switched off", "destroyed" };

    [Theory]
    [MemberData(nameof(IdleStates))]
    public void Without_an_enabled_effect_the_pass_takes_no_buffer_and_draws_nothing(string state)
    {
        AddFeature();
        // "no effect yet" skips both blocks, "switched off" runs the first, and "destroyed" runs
        // both, so there the effect is destroyed while enabled and the pass has to cope with an
        // instance that is gone, not just off.
        if (state != "no effect yet")
        {
            effect.Enabled = true; // becomes the instance
            effect.Enabled = false;
        }
        if (state == "destroyed")
        {
            effect.Enabled = true;
            EngineObject.DestroyImmediate(effect.GameObject);
        }

        Frame();

        Assert.Empty(Blits());
        Assert.Equal(1, pipeline.PooledTargetCount); // the camera's own target, no temporary
    }

    [Fact]
    public void A_fade_in_from_off_blurs_from_its_first_frame_at_the_current_strength()
    {
        CameraBlurRenderFeature feature = AddFeature();
        // The pass draws with its own copy of the material, so the recorded draw and the width are
        // compared with the pass's material and not with the one given to the feature.
        Material passMaterial = feature.RadialBlurPass!.BlurMaterial!;

        effect.BlurFadeIn();
        Frame();

        List<RecordedDraw> blits = Blits();
        Assert.Equal(2, blits.Count);
        Assert.Same(passMaterial, blits[0].Material);
        Assert.Null(blits[1].Material);
        RecordedDraw composite = backend.Draws.Find(d => d.Pass == DrawPass.Composite);
        Assert.Same(composite.Target, blits[1].Target); // blurred into the temporary, copied back to the camera's target
        Assert.NotSame(composite.Target, blits[0].Target);
        Assert.Equal(effect.CurrentBlurWidth, passMaterial.GetFloat("_BlurWidth"));
        // The lower bound matters: with a width of 0 the equality above would still hold although
        // nothing was blurred.
        Assert.InRange(effect.CurrentBlurWidth, 0.01f, 0.2f);
    }

    [Fact]
    public void A_fade_out_stops_the_pass_once_the_effect_switches_off()
    {
        AddFeature();
        effect.BlurFadeIn();
        for (int i = 0; i < 20; i++)
            Frame();
        effect.BlurFadeOut();

        // Pins the fade-out length to the frame: after 16 frames the blit pair is still drawn, and
        // the 17th switches the effect off.
        for (int i = 0; i < 16; i++)
            Frame();
        Assert.Equal(2, Blits().Count);
        Frame();

        Assert.False(effect.Enabled);
        Assert.Empty(Blits());
    }

    [Fact]
    public void A_feature_without_a_material_makes_no_pass_and_draws_nothing()
    {
        var feature = new CameraBlurRenderFeature();
        RenderPipeline.AddFeature(feature);
        // The effect is running here, which leaves the missing material as the reason for the
        // empty frame.
        effect.BlurFadeIn();

        Frame();

        Assert.Null(feature.RadialBlurPass);
        Assert.Empty(Blits());
    }

    [Fact]
    public void The_shipped_blur_material_is_copied_for_the_pass()
    {
        var material = AssetDatabase.Load<Material>("Shader/RadialBlur.mat");
        var feature = new CameraBlurRenderFeature { blurMaterial = material };

        feature.Create();

        Material copy = feature.RadialBlurPass!.BlurMaterial!;
        Assert.NotSame(material, copy);
        Assert.Equal("Shader/RadialBlur", copy.Shader.Name);
        Assert.True(copy.HasProperty("_BlurWidth"));
    }

    private CameraBlurRenderFeature AddFeature()
    {
        // The material is set before the feature is added, because the pass is made from it and
        // callers read RadialBlurPass before any frame has run.
        var feature = new CameraBlurRenderFeature { blurMaterial = new Material(Shader.Find("Unlit")) };
        RenderPipeline.AddFeature(feature);
        return feature;
    }

    private void Frame()
    {
        host.RunFrame();
        // Clearing between the update and the render leaves the record with this frame's draws, so
        // the counts do not add up over frames.
        backend.Clear();
        pipeline.Run();
    }

    private List<RecordedDraw> Blits() => backend.Draws.FindAll(d => d.Pass == DrawPass.Blit);
}
