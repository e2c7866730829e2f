/*
 * Advances tweens on a material's float property by hand and reads the property back, so the
 * expected values follow from the seconds passed to Tweens.Update. The constructor resets static
 * state and sets the property to 40 for each test. One test follows a sequence to its end, the
 * other ends single tweens by a kill and by destroying the material.
 */
using CrashCourse.Engine.Core;
using CrashCourse.Engine.Rendering;
using CrashCourse.Engine.Tweening;
using Xunit;

namespace CrashCourse.Engine.Tests.Tweening;

[Collection(HostCollection.Name)]
public sealed class MaterialTweensTests
{
    private const string Power = "_FinalPower";

    private readonly Material glow;

    public MaterialTweensTests()
    {
        StaticResets.ResetAll();
        Log.WriteToStandardError = false;
        glow = new Material(Shader.Find("Unlit"));
        glow.SetFloat(Power, 40f);
    }

    [Fact]
    public void Fades_appended_on_one_material_start_where_the_last_ended_so_the_glow_ends_first_and_the_sequence_later()
    {
        var kills = 0;
        Sequence sequence = Tweens.Sequence().OnKill(() => kills++);
        for (int i = 0; i < 3; i++)
            sequence.Append(glow.DOFloat(0f, Power, 1f).SetEase(Ease.Linear)).AppendCallback(() => { });

        // Half of a linear one-second fade from 40 to 0 leaves 20.
        Tweens.Update(0.5f, 0.5f);
        Assert.Equal(20f, glow.GetFloat(Power), 3);
        Tweens.Update(0.5f, 0.5f);
        Assert.Equal(0f, glow.GetFloat(Power), 3);
        // The later fades read their start when they are reached, 0, and hold it: the glow is over after one
        // second while the sequence lasts one second per fade.
        Tweens.Update(0.5f, 0.5f);
        Assert.Equal(0f, glow.GetFloat(Power), 3);
        // With 1.5 s passed, 1.25 more makes 2.75, still inside the third fade; the last 0.25
        // reaches 3.0 and fires the kill callback once.
        Tweens.Update(1.25f, 1.25f);
        Assert.True(sequence.IsActive);
        Assert.Equal(0, kills);
        Tweens.Update(0.25f, 0.25f);
        Assert.Equal(1, kills);
        Assert.False(sequence.IsActive);
    }

    [Fact]
    public void Killing_with_completion_lands_on_the_end_and_a_destroyed_material_ends_its_tween_unfinished()
    {
        glow.DOFloat(0f, Power, 1f);
        Assert.True(Tweens.IsTweening(glow));
        Assert.Equal(1, Tweens.KillTarget(glow, complete: true));
        Assert.Equal(0f, glow.GetFloat(Power));

        glow.SetFloat(Power, 40f);
        Tweener<float> fade = glow.DOFloat(0f, Power, 1f);
        Tweens.Update(0.25f, 0.25f);
        // Read a quarter second into the fade, so the later comparison shows that the update after
        // the destruction moved nothing.
        float before = glow.GetFloat(Power);
        EngineObject.DestroyImmediate(glow);
        Tweens.Update(0.25f, 0.25f);
        Assert.False(fade.IsActive);
        Assert.Equal(before, glow.GetFloat(Power));
    }
}
