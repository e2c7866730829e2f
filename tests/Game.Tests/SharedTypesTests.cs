/*
 * Pins down small shared types and constants: the numbering of the id tables, the comparison of
 * PartInfo values, the text of the missing-key exception and the mapping between shader property
 * names and ids. The id tables are read by reflection, one test checking sampled entries and
 * another the full run of numbers, so a renumbered, missing or repeated id shows up.
 */
using CrashCourse.Engine.Rendering;

namespace CrashCourse.Game.Tests;

public sealed class SharedTypesTests
{
    [Theory]
    [InlineData(typeof(SystemID), nameof(SystemID.QualitySystem), 1)]
    [InlineData(typeof(SystemID), nameof(SystemID.LocalPlayerLoadSystem), 7)]
    [InlineData(typeof(SystemID), nameof(SystemID.PartMergeSystem), 18)]
    [InlineData(typeof(EntityComponentID), nameof(EntityComponentID.CameraFocus), 1)]
    [InlineData(typeof(EntityComponentID), nameof(EntityComponentID.CarCameraBlurInvoker), 26)]
    [InlineData(typeof(EntityComponentID), nameof(EntityComponentID.CarPartChange), 32)]
    [InlineData(typeof(GameEventID), nameof(GameEventID.OnFormOpened), 1)]
    [InlineData(typeof(GameEventID), nameof(GameEventID.OnPlayerPropertyUpgraded), 22)]
    [InlineData(typeof(GameEventID), nameof(GameEventID.OnMergeStageRefresh), 32)]
    public void Id_tables_number_their_entries_in_declaration_order(Type table, string name, int expected)
    {
        Assert.Equal(expected, (int)table.GetField(name)!.GetValue(null)!);
    }

    [Theory]
    [InlineData(typeof(SystemID), 18)]
    [InlineData(typeof(EntityComponentID), 32)]
    [InlineData(typeof(GameEventID), 32)]
    public void Id_tables_hold_each_id_from_1_once(Type table, int count)
    {
        // The sorted ids must equal 1 to count exactly, which rules out gaps, repeats and a start
        // at 0: 1, 2, 2 would not match 1, 2, 3.
        int[] ids = table.GetFields().Select(f => (int)f.GetValue(null)!).Order().ToArray();

        Assert.Equal(Enumerable.Range(1, count), ids);
    }

    /// <summary>
    /// The last row shows that IsSmaller needs equal types: level 1 is below level 2, but a wheel
    /// is not smaller than an engine.
    /// </summary>
    [Theory]
    [InlineData(PartType.wheel, 1, PartType.wheel, 1, true, false)]
    [InlineData(PartType.wheel, 1, PartType.wheel, 2, false, true)]
    [InlineData(PartType.wheel, 2, PartType.wheel, 1, false, false)]
    [InlineData(PartType.wheel, 1, PartType.engine, 2, false, false)]
    public void PartInfo_compares_type_and_level(PartType typeA, int levelA, PartType typeB, int levelB, bool equal, bool smaller)
    {
        var a = new PartInfo(typeA, levelA);
        var b = new PartInfo(typeB, levelB);

        Assert.Equal(equal, a.IsEqualed(b));
        Assert.Equal(equal, a == b);
        // The cast picks the object overload, which must agree with IsEqualed and the operator.
        Assert.Equal(equal, a.Equals((object)b));
        Assert.Equal(smaller, a.IsSmaller(b));
    }

    [Fact]
    public void PartInfo_of_a_type_alone_has_level_minus_1()
    {
        Assert.Equal(new PartInfo(PartType.none, -1), new PartInfo(PartType.none));
        Assert.Equal(new PartInfo(PartType.turbo, 3).GetHashCode(), new PartInfo(PartType.turbo, 3).GetHashCode());
    }

    [Fact]
    public void TableKeyNotFoundException_names_the_table_class_in_full_and_the_key()
    {
        var error = new TableKeyNotFoundException(typeof(LevelTableStandIn), 7);

        // FullName includes the namespace and the enclosing class, joined to the nested class by a
        // plus sign.
        Assert.Equal($"table {typeof(LevelTableStandIn).FullName} no key: 7", error.Message);
    }

    [Fact]
    public void Shader_property_ids_are_stable_per_name()
    {
        Assert.Equal(ShaderPropertyID.MainTex, ShaderPropertyID.PropertyToID("_MainTex"));
        Assert.Equal("_BaseColor", ShaderPropertyID.NameOf(ShaderPropertyID.BaseColor));
        Assert.NotEqual(ShaderPropertyID.MainTex, ShaderPropertyID.MainTex_ST);
        // A material set through the game's id reads back under the property's name.
        var material = new Material(Shader.Find("Unlit"));
        material.SetColor(ShaderPropertyID.BaseColor, Color.Red);
        Assert.Equal(Color.Red, material.GetColor("_BaseColor"));
    }

    /// <summary>
    /// Supplies only a type name for the exception text, so it needs no members.
    /// </summary>
    private sealed class LevelTableStandIn
    {
    }
}
