#version 330

// What the glowing objects cover, in their channels (added up and clamped: the mask; weighed taps: the blur across).
in vec4 fragColor;

out vec4 finalColor;

void main()
{
    finalColor = vec4(fragColor.rgb, 1.0);
}
