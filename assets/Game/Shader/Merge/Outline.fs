#version 330

// The outline's flat colour.
uniform vec4 _OutlineColor;

out vec4 finalColor;

void main()
{
    finalColor = _OutlineColor;
}
