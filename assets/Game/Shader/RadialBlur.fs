#version 330

// Radial blur: each pixel averages samples taken along the line towards the screen centre. _BlurWidth scales
// how far the samples reach (1 = a strong speed blur, 0 = the picture as it is).
in vec2 fragTexCoord;

uniform sampler2D texture0;
uniform float _BlurWidth;

out vec4 finalColor;

const int SampleCount = 10;
const float MaxReach = 0.14; // fraction of the way to the centre at full width

void main()
{
    vec2 toCentre = vec2(0.5) - fragTexCoord;
    float reach = clamp(_BlurWidth, 0.0, 4.0) * MaxReach;
    vec4 sum = vec4(0.0);
    for (int i = 0; i < SampleCount; i++)
    {
        float t = reach * float(i) / float(SampleCount - 1);
        sum += texture(texture0, fragTexCoord + toCentre * t);
    }
    finalColor = vec4((sum / float(SampleCount)).rgb, 1.0);
}
