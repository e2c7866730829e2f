#version 330

// Unlit: texture × _BaseColor × vertex colour. _DiscSoftness > 0 cuts a soft round disc out of the UV square
// (the blob shadows use it; 1 fades from the centre, 0.2 gives a firm edge).
in vec2 fragTexCoord;
in vec2 fragRawTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;
uniform vec4 _BaseColor;
uniform float _DiscSoftness;

out vec4 finalColor;

void main()
{
    vec4 color = texture(texture0, fragTexCoord) * _BaseColor * fragColor;
    if (_DiscSoftness > 0.0)
    {
        float radius = length(fragRawTexCoord * 2.0 - 1.0);
        color.a *= 1.0 - smoothstep(1.0 - _DiscSoftness, 1.0, radius);
    }
    finalColor = color;
}
