/*
 * Loads four garage materials by path and compares each with the shader, culling, blending and
 * pass given in its data row. It then reads the shader's own vertex and fragment sources to
 * confirm that the property names set by the material occur there. Loading goes through static
 * engine state, so the constructor resets that state before each row.
 */
using CrashCourse.Engine.Assets;
using CrashCourse.Engine.Core;
using CrashCourse.Engine.Rendering;
using Xunit;

namespace CrashCourse.Engine.Tests.Rendering;

[Collection(HostCollection.Name)]
public sealed class GarageMaterialFileTests
{
    public GarageMaterialFileTests()
    {
        StaticResets.ResetAll();
        Log.WriteToStandardError = false;
    }

    [Theory]
    [InlineData("Material/Merge/OutlineGreen.mat", "Shader/Merge/Outline", CullMode.Front, BlendMode.Alpha, false, "_OutlineColor", "_OutlineWidth")]
    [InlineData("Material/Merge/OutlineWhite.mat", "Shader/Merge/Outline", CullMode.Front, BlendMode.Alpha, false, "_OutlineColor", "_OutlineWidth")]
    [InlineData("Material/Merge/ColorMask.mat", "Shader/Merge/ColorMask", CullMode.Back, BlendMode.Alpha, true, "_MaskColor", null)]
    [InlineData("Material/Merge/PartHighlight.mat", "Shader/Merge/PartHighlight", CullMode.Back, BlendMode.Additive, true, "_HighlightColor", "_FinalPower")]
    public void The_shipped_garage_materials_name_their_shader_faces_blend_and_values(
        string path, string shader, CullMode cull, BlendMode blend, bool transparentPass, string colour, string? value)
    {
        var material = AssetDatabase.Load<Material>(path);

        Assert.Equal((shader, cull, blend, transparentPass), (material.Shader.Name, material.Cull, material.Blend, material.DrawsTransparent));
        Assert.True(material.HasProperty(colour), $"{path} sets no {colour}");
        // Null marks a row with only a colour to check, as for ColorMask.
        if (value is not null)
            Assert.True(material.HasProperty(value), $"{path} sets no {value}");
        // The shader's files declare what the material sets.
        string vertex = File.ReadAllText(AssetDatabase.GetFullPath(material.Shader.VertexPath));
        string fragment = File.ReadAllText(AssetDatabase.GetFullPath(material.Shader.FragmentPath));
        Assert.StartsWith("#version 330", vertex);
        Assert.Contains(colour, fragment);
        // Either stage may declare the value, so both texts are searched as one, while the colour
        // must be in the fragment text.
        if (value is not null)
            Assert.Contains(value, vertex + fragment);
    }
}
