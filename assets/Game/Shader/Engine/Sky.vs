#version 330

// Full-target quad. Each corner's view ray, interpolated across the quad, is exact for a perspective or
// orthographic camera (the ray is linear in screen position), so the fragment stage only normalises it.
in vec3 vertexPosition;

uniform mat4 mvp;
uniform mat4 _InverseViewProjection;

out vec3 fragRay;

void main()
{
    gl_Position = mvp * vec4(vertexPosition, 1.0);
    vec2 ndc = gl_Position.xy / gl_Position.w;
    vec4 far = _InverseViewProjection * vec4(ndc, 1.0, 1.0);
    vec4 near = _InverseViewProjection * vec4(ndc, -1.0, 1.0);
    fragRay = far.xyz / far.w - near.xyz / near.w;
}
