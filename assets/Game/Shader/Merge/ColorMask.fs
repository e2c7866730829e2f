#version 330

// Tints what is under it: _MaskColor over the model, its alpha the strength (a transparent material).
uniform vec4 _MaskColor;

out vec4 finalColor;

void main()
{
    finalColor = _MaskColor;
}
