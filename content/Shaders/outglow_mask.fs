#version 330

// Whatever the glowing objects cover is the mask: one channel, full.
out vec4 finalColor;

void main()
{
    finalColor = vec4(1.0);
}
