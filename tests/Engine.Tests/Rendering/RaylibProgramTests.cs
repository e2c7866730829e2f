/*
 * Checks that RaylibProgram.PlaceTexCoord3 adds the layout location to a plain vertexTexCoord3
 * input, keeping its indentation, and leaves a declaration that has one, another channel or a
 * commented-out line as it was.
 */
using CrashCourse.Engine.Rendering.Raylib;
using Xunit;

namespace CrashCourse.Engine.Tests.Rendering;

public sealed class RaylibProgramTests
{
    [Theory]
    [InlineData("in vec3 vertexTexCoord3;", "layout(location = 10) in vec3 vertexTexCoord3;")]
    [InlineData("    in  vec3   vertexTexCoord3 ;", "    layout(location = 10) in vec3 vertexTexCoord3;")]
    [InlineData("layout(location = 10) in vec3 vertexTexCoord3;", "layout(location = 10) in vec3 vertexTexCoord3;")]
    [InlineData("in vec2 vertexTexCoord2;", "in vec2 vertexTexCoord2;")]
    [InlineData("// in vec3 vertexTexCoord3;", "// in vec3 vertexTexCoord3;")]
    public void A_plain_texture_channel_3_declaration_gets_the_location_the_meshes_bind_it_at(string line, string compiled)
    {
        string source = $"#version 330\nin vec3 vertexPosition;\n{line}\nvoid main() {{}}\n";

        Assert.Equal($"#version 330\nin vec3 vertexPosition;\n{compiled}\nvoid main() {{}}\n", RaylibProgram.PlaceTexCoord3(source));
        // Ties the literal 10 in the expected lines to the constant, so changing the location on
        // one side fails here.
        Assert.Equal(10, RaylibMesh.TexCoord3Location);
    }
}
