#version 330

// UI flow light: the image, plus the light streak placed by _LightTexture_ST over the second UV. The streak is
// drawn once (no wrap) and only on the bright face, so the dark rim stays dark.
in vec2 fragTexCoord;
in vec2 fragTexCoord2;
in vec4 fragColor;

uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform sampler2D _LightTexture;
uniform vec4 _LightTexture_ST;
uniform vec4 _LightColor;

out vec4 finalColor;

void main()
{
    vec4 color = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
    vec2 lightUv = fragTexCoord2 * _LightTexture_ST.xy + _LightTexture_ST.zw;
    vec2 inside = step(vec2(0.0), lightUv) * step(lightUv, vec2(1.0));
    vec4 light = texture(_LightTexture, lightUv) * inside.x * inside.y;
    float face = smoothstep(0.2, 0.4, dot(color.rgb, vec3(0.299, 0.587, 0.114)));
    finalColor = vec4(color.rgb + light.rgb * light.a * _LightColor.rgb * _LightColor.a * face, color.a);
}
