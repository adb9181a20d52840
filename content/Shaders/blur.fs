#version 330

// A 3 × 3 tent over the small bright-pass target, spread wide: cheap at a sixteenth of the pixels.
in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;
uniform vec2 u_texel;

out vec4 finalColor;

void main()
{
    vec3 glow = vec3(0.0);
    for (int x = -1; x <= 1; x++)
        for (int y = -1; y <= 1; y++)
        {
            float w = (2.0 - abs(float(x))) * (2.0 - abs(float(y)));
            glow += texture(texture0, fragTexCoord + vec2(float(x), float(y)) * u_texel * 1.5).rgb * w;
        }
    finalColor = vec4(glow / 16.0, 1.0);
}
