#version 330

// Inverted hull: every vertex is pushed out by _OutlineWidth metres along its smoothed normal, which the outline
// preparation keeps in texture channel 3 so that hard edges do not split the hull; where channel 3 is zero, along the
// vertex's own normal. Drawn with front faces culled, only the hull's inside shows: a ring around the model.
in vec3 vertexPosition;
in vec3 vertexNormal;
in vec3 vertexTexCoord3;

uniform mat4 mvp;
uniform mat4 matModel;
uniform float _OutlineWidth;  // metres in the world

void main()
{
    vec3 direction = dot(vertexTexCoord3, vertexTexCoord3) > 1e-8 ? vertexTexCoord3 : vertexNormal;
    // The push is made in object space, scaled so that it measures _OutlineWidth once the model matrix applies.
    float worldLength = length(mat3(matModel) * direction);
    vec3 push = worldLength > 1e-6 ? direction * (_OutlineWidth / worldLength) : vec3(0.0);
    gl_Position = mvp * vec4(vertexPosition + push, 1.0);
}
