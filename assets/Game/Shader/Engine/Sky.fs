#version 330

// Sky gradient by view direction: bottom colour below the horizon, horizon colour at it, top colour overhead,
// with a soft glow around the sun.
in vec3 fragRay;

uniform vec4 _SkyTopColor;
uniform vec4 _SkyHorizonColor;
uniform vec4 _SkyBottomColor;
uniform vec3 _LightDirection;
uniform vec4 _LightColor;

out vec4 finalColor;

void main()
{
    vec3 direction = normalize(fragRay);
    float up = direction.y;
    // Same finite slope on both sides of the horizon, so it shows no crease.
    float t = 1.0 - pow(1.0 - min(abs(up), 1.0), 3.0);
    vec3 rgb = mix(_SkyHorizonColor.rgb, up >= 0.0 ? _SkyTopColor.rgb : _SkyBottomColor.rgb, t);
    float sun = max(dot(direction, -_LightDirection), 0.0);
    vec3 glow = clamp(_LightColor.rgb * (pow(sun, 48.0) * 0.35 + pow(sun, 6.0) * 0.08), 0.0, 1.0);
    // Screen-blend the glow so no channel clips into a visible edge.
    rgb = clamp(rgb, 0.0, 1.0);
    finalColor = vec4(rgb + (1.0 - rgb) * glow, 1.0);
}
