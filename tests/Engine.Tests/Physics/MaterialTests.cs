/*
 * Checks how physics materials combine, how they act in the simulation and how they load. The
 * combining rules are tried directly on pairs of materials; bounce and sliding are measured by
 * running a box and the ground on a HeadlessHost and reading the box's velocity; the loader is
 * given bytes, with the path serving for the name and the error text. The constructor resets the
 * engine's statics before each test.
 */
using System.Numerics;
using System.Text;
using CrashCourse.Engine.Assets;
using CrashCourse.Engine.Core;
using CrashCourse.Engine.Hosting;
using CrashCourse.Engine.Physics;
using Xunit;

namespace CrashCourse.Engine.Tests.Physics;

[Collection(HostCollection.Name)]
public sealed class MaterialTests
{
    public MaterialTests()
    {
        StaticResets.ResetAll();
        Log.WriteToStandardError = false;
    }

    /// <summary>
    /// The rows fix the strength of the rules as Average, Minimum, Multiply, Maximum, weakest
    /// first. With 0.2 as Minimum and 0.6 as Multiply, Multiply wins and gives 0.2 * 0.6 = 0.12,
    /// where Minimum would give 0.2.
    /// </summary>
    [Theory]
    [InlineData(0.2f, PhysicMaterialCombine.Average, 0.6f, PhysicMaterialCombine.Average, 0.4f)]
    [InlineData(0.2f, PhysicMaterialCombine.Minimum, 0.6f, PhysicMaterialCombine.Average, 0.2f)]
    [InlineData(0.2f, PhysicMaterialCombine.Minimum, 0.6f, PhysicMaterialCombine.Multiply, 0.12f)]
    [InlineData(0.2f, PhysicMaterialCombine.Maximum, 0.6f, PhysicMaterialCombine.Multiply, 0.6f)]
    [InlineData(0.5f, PhysicMaterialCombine.Multiply, 0.5f, PhysicMaterialCombine.Average, 0.25f)]
    [InlineData(0f, PhysicMaterialCombine.Average, 1f, PhysicMaterialCombine.Minimum, 0f)]
    public void Friction_combines_by_the_stronger_rule_of_the_two(float a, PhysicMaterialCombine ruleA, float b, PhysicMaterialCombine ruleB, float expected)
    {
        var first = new PhysicMaterial { DynamicFriction = a, FrictionCombine = ruleA };
        var second = new PhysicMaterial { DynamicFriction = b, FrictionCombine = ruleB };
        Assert.Equal(expected, PhysicMaterial.CombineFriction(first, second), 5);
        Assert.Equal(expected, PhysicMaterial.CombineFriction(second, first), 5);
    }

    [Theory]
    [InlineData(true, PhysicMaterialCombine.Maximum)]
    [InlineData(false, PhysicMaterialCombine.Maximum)]
    [InlineData(true, PhysicMaterialCombine.Average)]
    public void A_bouncy_collider_on_a_default_body_bounces_on_its_first_impact(bool onTheFallingBox, PhysicMaterialCombine rule)
    {
        using var host = new HeadlessHost();
        var ground = PhysicsTestScene.Ground();
        var box = PhysicsTestScene.Box("Box", new Vector3(0f, 2.5f, 0f));
        var bouncy = new PhysicMaterial("Bouncy") { Bounciness = 1f, BounceCombine = rule };
        (onTheFallingBox ? box.GetComponent<BoxCollider>()! : ground.GetComponent<BoxCollider>()!).Material = bouncy;
        float impact = 0f;
        float best = 0f;
        for (int i = 0; i < 60; i++)
        {
            float before = box.Velocity.Y;
            host.RunFrame();
            // The speed from before the frame is kept, because the step that turns the box round
            // has already replaced it. The zero test takes the first bounce and ignores later
            // ones.
            if (impact == 0f && box.Velocity.Y > 0f)
                impact = -before;
            best = MathF.Max(best, box.Velocity.Y);
        }

        Assert.True(impact > 5f, $"impact speed {impact}");
        // Maximum lets the bouncy side decide, while Average is pulled down by the default one, so
        // less is asked. After an impact at 6 the box must rise at more than 4.8, or 2.1 for
        // Average.
        float expected = rule == PhysicMaterialCombine.Maximum ? 0.8f : 0.35f;
        Assert.True(best > impact * expected, $"bounced up at {best} after hitting at {impact}");
    }

    [Fact]
    public void A_default_box_does_not_bounce()
    {
        using var host = new HeadlessHost();
        PhysicsTestScene.Ground();
        var box = PhysicsTestScene.Box("Box", new Vector3(0f, 2.5f, 0f));
        float best = 0f;
        for (int i = 0; i < 60; i++)
        {
            host.RunFrame();
            best = MathF.Max(best, box.Velocity.Y);
        }

        Assert.True(best < 0.5f, $"bounced up at {best}");
    }

    [Fact]
    public void Changing_the_material_of_a_sliding_pair_applies_at_the_next_step()
    {
        using var host = new HeadlessHost();
        // Minimum with 0 leaves the pair without friction, so the box keeps nearly all of its
        // speed of 4.
        var ice = new PhysicMaterial("Ice") { DynamicFriction = 0f, FrictionCombine = PhysicMaterialCombine.Minimum };
        var ground = PhysicsTestScene.Ground();
        ground.GetComponent<BoxCollider>()!.Material = ice;
        var box = PhysicsTestScene.Box("Box", new Vector3(0f, 0.5f, 0f));
        for (int i = 0; i < 10; i++)
            host.RunFrame();
        box.Velocity = new Vector3(4f, 0f, 0f);
        for (int i = 0; i < 30; i++)
            host.RunFrame();
        Assert.True(box.Velocity.X > 3.9f, $"on ice {box.Velocity.X}");

        // The material object is changed in place and not assigned again, while the pair is
        // already touching, so the new values must be read without a fresh contact.
        ice.DynamicFriction = 1f;
        ice.FrictionCombine = PhysicMaterialCombine.Maximum;
        for (int i = 0; i < 60; i++)
            host.RunFrame();
        Assert.True(MathF.Abs(box.Velocity.X) < 0.05f, $"on rubber {box.Velocity.X}");
    }

    [Fact]
    public void A_material_file_is_read_with_names_for_the_rules()
    {
        var material = PhysicMaterialLoader.Load("Physic/Bouncy.physicMaterial", Encoding.UTF8.GetBytes(
            """{ "dynamicFriction": 0.3, "staticFriction": 0.4, "bounciness": 0.9, "frictionCombine": "Minimum", "bounceCombine": "Maximum" }"""));
        Assert.Equal("Bouncy", material.Name);
        Assert.Equal((0.3f, 0.4f, 0.9f), (material.DynamicFriction, material.StaticFriction, material.Bounciness));
        Assert.Equal((PhysicMaterialCombine.Minimum, PhysicMaterialCombine.Maximum), (material.FrictionCombine, material.BounceCombine));
    }

    /// <summary>
    /// Each row gives the JSON and the piece of text the error must hold. The rule "1" is refused
    /// although a plain enum parse would take a number in text, and a root that is not an object
    /// has no field to name, so 'object' is looked for.
    /// </summary>
    [Theory]
    [InlineData("""{ "bounciness": 2 }""", "'bounciness'")]
    [InlineData("""{ "frictionCombine": "Sum" }""", "'frictionCombine'")]
    [InlineData("""{ "frictionCombine": "1" }""", "'frictionCombine'")]
    [InlineData("""{ "dynamicFriction": "high" }""", "'dynamicFriction'")]
    [InlineData("""{ "friction": 1 }""", "'friction'")]
    [InlineData("""[1]""", "object")]
    public void A_bad_material_file_names_the_file_and_the_field(string json, string named)
    {
        var error = Assert.Throws<AssetLoadException>(() => PhysicMaterialLoader.Load("Physic/Bad.physicMaterial", Encoding.UTF8.GetBytes(json)));
        Assert.Contains("Physic/Bad.physicMaterial", error.Message, StringComparison.Ordinal);
        Assert.Contains(named, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_default_material_is_read_only()
    {
        // Default is static, so a write that went through would change it for every later reader.
        Assert.Throws<InvalidOperationException>(() => PhysicMaterial.Default.Bounciness = 1f);
    }
}
