#version 330

// An additive glow over a freshly equipped part: _HighlightColor scaled by _FinalPower / 40, brightest at the
// silhouette. 0 adds nothing; 40 is the full glow the highlight starts from.
in vec3 fragWorldPosition;
in vec3 fragNormal;

uniform vec4 _HighlightColor;
uniform float _FinalPower;
uniform vec3 _CameraPosition;

out vec4 finalColor;

void main()
{
    vec3 normal = normalize(fragNormal);
    vec3 toEye = normalize(_CameraPosition - fragWorldPosition);
    float rim = 1.0 - abs(dot(normal, toEye));
    float strength = max(_FinalPower, 0.0) / 40.0;
    finalColor = vec4(_HighlightColor.rgb * strength * (0.55 + 0.65 * rim * rim), _HighlightColor.a);
}
