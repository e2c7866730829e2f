/*
 * Checks the Animator and its clip loader: triggers, direct play, looping, time scale, error
 * messages and allocation. Most tests build a small trampoline with MakePad, then step a
 * HeadlessHost frame by frame and compare state names and transforms with values worked out from
 * the clip's keys. The allocation test calls Evaluate directly instead, so that only the
 * animator's own work is measured.
 */
using System.Numerics;
using System.Text;
using CrashCourse.Engine.Animation;
using CrashCourse.Engine.Assets;
using CrashCourse.Engine.Core;
using CrashCourse.Engine.Hosting;
using CrashCourse.Engine.Tests.Assets;
using Xunit;

namespace CrashCourse.Engine.Tests.Animation;

[Collection(HostCollection.Name)]
public sealed class AnimatorTests : IDisposable
{
    /// <summary>
    /// Each key is time, value, incoming slope and outgoing slope, and the slopes may be left out.
    /// The scale falls from 1 to 0.5 in 0.25 s, a slope of -2, and rises back by 0.5 s. Infinity is
    /// not valid JSON, so the text must have it replaced by 1e30 before it is parsed.
    /// </summary>
    private const string BounceClip = """
        { "length": 0.5,
          "curves": [
            { "path": "", "property": "localScale.y", "keys": [[0, 1, 0, -2], [0.25, 0.5, -2, 2], [0.5, 1, 2, 0]] },
            { "path": "Spring/Top", "property": "active", "keys": [[0, 0, 0, Infinity], [0.1, 1, 0, Infinity], [0.4, 0]] } ] }
        """;

    /// <summary>
    /// Field initialisers run before the constructor body, so the host already exists when the
    /// static state is reset.
    /// </summary>
    private readonly HeadlessHost host = new();

    public AnimatorTests()
    {
        StaticResets.ResetAll();
        Log.WriteToStandardError = false;
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Parses from memory without an asset root. The path still matters, because loader errors
    /// quote it.
    /// </summary>
    private static AnimationClip Load(string json, string path = "Anim/Bounce.anim.json") =>
        AnimationClipLoader.Load(path, Encoding.UTF8.GetBytes(json));

    /// <summary>
    /// The names and nesting must match the clip's curve path "Spring/Top", which is resolved from
    /// the object that holds the Animator.
    /// </summary>
    private (Animator Animator, GameObject Top) MakePad()
    {
        var pad = new GameObject("Trampoline");
        var spring = new GameObject("Spring");
        spring.Transform.SetParent(pad.Transform, false);
        var top = new GameObject("Top");
        top.Transform.SetParent(spring.Transform, false);
        Animator animator = pad.AddComponent<Animator>();
        animator.AddState("Idle", null);
        animator.AddState("Bounce", Load(BounceClip.Replace("Infinity", "1e30", StringComparison.Ordinal)));
        // No source state is named, yet the trigger leads out of Idle, as the first test shows.
        animator.AddTransition("", "Bounce", "Bounce");
        animator.DefaultState = "Idle";
        return (animator, top);
    }

    /// <summary>
    /// A headless frame advances time by 1/60 s, so 15 frames make 0.25 s whatever the real speed
    /// of the machine.
    /// </summary>
    private void Frames(int count)
    {
        for (int i = 0; i < count; i++)
            host.RunFrame();
    }

    [Fact]
    public void A_trigger_plays_the_clip_then_the_animator_returns_to_the_default_state()
    {
        (Animator animator, GameObject top) = MakePad();
        Frames(3);
        Assert.Equal("Idle", animator.CurrentState);

        animator.SetTrigger("Bounce");
        Assert.True(animator.IsTriggerSet("Bounce"));
        // One frame uses up the trigger and enters the state at the start of the clip, where the
        // active curve is 0 and so switches Top off.
        host.RunFrame();
        Assert.Equal("Bounce", animator.CurrentState);
        Assert.False(animator.IsTriggerSet("Bounce"));
        Assert.False(top.ActiveSelf);

        Frames(15); // 0.25 s into the clip
        Assert.Equal(0.5f, animator.Transform.LocalScale.Y, 2);
        // At 0.25 s the active curve lies between its keys at 0.1 (on) and 0.4 (off).
        Assert.True(top.ActiveSelf);

        // Makes 35 frames since the clip began, about 0.58 s, which is past its length of 0.5 s.
        Frames(20);
        Assert.Equal("Idle", animator.CurrentState);
        Assert.Equal(1f, animator.Transform.LocalScale.Y, 2);
    }

    [Fact]
    public void Triggers_by_id_match_names_and_a_reset_trigger_fires_nothing()
    {
        (Animator animator, _) = MakePad();
        host.RunFrame();
        Assert.Equal(Animator.StringToHash("Bounce"), Animator.StringToHash("Bounce"));
        Assert.NotEqual(Animator.StringToHash("Bounce"), Animator.StringToHash("bounce"));

        // Set by id and reset by name, which only cancels out if both reach the same trigger. The
        // reset comes before a frame could act on it.
        animator.SetTrigger(Animator.StringToHash("Bounce"));
        animator.ResetTrigger("Bounce");
        host.RunFrame();
        Assert.Equal("Idle", animator.CurrentState);

        animator.SetTrigger(Animator.StringToHash("Bounce"));
        host.RunFrame();
        Assert.Equal("Bounce", animator.CurrentState);
    }

    [Fact]
    public void Play_jumps_to_a_state_and_an_unknown_state_is_refused()
    {
        (Animator animator, _) = MakePad();
        animator.Play("Bounce");
        // Play takes effect at once: no frame has run between the call and this check.
        Assert.Equal("Bounce", animator.CurrentState);
        Assert.Equal(0f, animator.StateTime);
        var error = Assert.Throws<ArgumentException>(() => animator.Play("Jump"));
        Assert.Contains("'Jump'", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_looping_clip_wraps_and_scaled_time_drives_it()
    {
        var animator = new GameObject("Spinner").AddComponent<Animator>();
        AnimationClip spin = Load("""{ "loop": true, "curves": [{ "path": "", "property": "localPosition.x", "keys": [[0, 0, 4, 4], [1, 4, 4, 4]] }] }""");
        // The clip gives no length, so it is taken from the last key, at 1 s.
        Assert.Equal(1f, spin.Length);
        animator.AddState("Spin", spin);
        Time.TimeScale = 0.5f;
        Frames(90); // 1.5 s of host time, 0.75 s of game time
        // The curve is a straight line of slope 4, so 0.75 s of game time gives 3.
        Assert.Equal(3f, animator.Transform.LocalPosition.X, 2);
        Time.TimeScale = 1f;
        Frames(30);
        // Another 30 frames at full speed add 0.5 s. The total of 1.25 s wraps to 0.25 s, and 4 x
        // 0.25 = 1.
        Assert.Equal(1f, animator.Transform.LocalPosition.X, 2);
    }

    [Fact]
    public void Clips_load_through_the_asset_database_after_a_reset()
    {
        using var root = new TempAssetRoot();
        root.Write("Anim/Bounce.anim.json", BounceClip.Replace("Infinity", "1e30", StringComparison.Ordinal));
        AnimationClip clip = AssetDatabase.Load<AnimationClip>("Anim/Bounce.anim.json");
        // The name is the file name without its folder and without the whole ".anim.json" ending.
        Assert.Equal("Bounce", clip.Name);
        Assert.Equal(0.5f, clip.Length);
        Assert.False(clip.Loop);
        Assert.Equal(2, clip.Curves.Count);
        Assert.Equal(("Spring/Top", AnimatedProperty.Active), (clip.Curves[1].Path, clip.Curves[1].Property));
    }

    /// <summary>
    /// Each case pairs a faulty clip with the text its error must contain. A missing length is
    /// refused only where no key can supply it, and an indexed field such as curves[1].keys shows
    /// that the first curve was accepted.
    /// </summary>
    [Theory]
    [InlineData("""{ "length": -1, "curves": [] }""", "length")]
    [InlineData("""{ "curves": [] }""", "length: missing")]
    [InlineData("""{ "length": 1, "speed": 2 }""", "speed: unknown field")]
    [InlineData("""{ "length": 1, "curves": [{ "path": "", "property": "localScale.w", "keys": [[0, 1]] }] }""", "curves[0].property: unknown property 'localScale.w'")]
    [InlineData("""{ "length": 1, "curves": [{ "path": "", "property": "active" }] }""", "curves[0].keys: missing")]
    [InlineData("""{ "length": 1, "curves": [{ "property": "active", "keys": [[0, 1]] }, { "property": "active", "keys": [["a", 1]] }] }""", "curves[1].keys")]
    [InlineData("""{ "length": 1, "loop": "yes" }""", "loop")]
    [InlineData("""{ "length": 1, """, "not valid JSON")]
    public void Bad_clip_files_name_the_file_and_the_field(string json, string expected)
    {
        var error = Assert.Throws<AssetLoadException>(() => Load(json, "Anim/Broken.anim.json"));
        Assert.Contains("'Anim/Broken.anim.json'", error.Message, StringComparison.Ordinal);
        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Evaluating_allocates_nothing_once_running()
    {
        (Animator animator, _) = MakePad();
        animator.SetTrigger("Bounce");
        // Two evaluations run before the measurement, so that one-time allocations of the first
        // steps are not counted.
        animator.Evaluate(1f / 60f);
        animator.Evaluate(1f / 60f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            // Triggers at 0, 40 and 80. Forty steps last about 0.67 s, longer than the clip, so
            // the loop covers entering the state, playing it and returning to Idle.
            if (i % 40 == 0)
                animator.SetTrigger("Bounce");
            animator.Evaluate(1f / 60f);
        }
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        // Only the y scale has a curve, so x and z must still be exactly 1.
        Assert.Equal(Vector3.One with { Y = animator.Transform.LocalScale.Y }, animator.Transform.LocalScale);
    }
}
