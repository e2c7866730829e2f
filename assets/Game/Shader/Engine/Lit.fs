#version 330

// The default look: a soft wrapped sun (no hard terminator), warm ambient, distance fog.
in vec3 fragWorldPosition;
in vec3 fragNormal;
in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;
uniform vec4 _BaseColor;
uniform vec3 _LightDirection;  // the way the sunlight travels, unit length
uniform vec4 _LightColor;      // colour × intensity
uniform vec4 _AmbientColor;
uniform vec4 _FogColor;
uniform vec4 _FogParams;       // start, end (metres), on (0 or 1)
uniform vec3 _CameraPosition;

out vec4 finalColor;

void main()
{
    vec4 albedo = texture(texture0, fragTexCoord) * _BaseColor * fragColor;
    vec3 normal = normalize(fragNormal);
    // Culling is flipped for the mirrored projection, so GL calls the faces we see back faces.
    if (gl_FrontFacing)
        normal = -normal;
    float wrapped = dot(normal, -_LightDirection) * 0.5 + 0.5;
    float diffuse = wrapped * wrapped;
    float sky = normal.y * 0.5 + 0.5;
    vec3 light = _AmbientColor.rgb * (0.68 + 0.22 * sky) + _LightColor.rgb * diffuse * 0.5;
    vec3 rgb = albedo.rgb * light;
    if (_FogParams.z > 0.5)
    {
        float distanceToCamera = length(fragWorldPosition - _CameraPosition);
        float fog = clamp((distanceToCamera - _FogParams.x) / max(_FogParams.y - _FogParams.x, 0.001), 0.0, 1.0);
        rgb = mix(rgb, _FogColor.rgb, fog);
    }
    finalColor = vec4(rgb, albedo.a);
}
