#version 330

// The outglow's three steps over its one-channel mask: blur across, blur down (the kernel's weights, tap by tap
// around the middle), then add the blur, less the mask itself, tinted, over the scene (blended additively).
in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;   // the mask (across), the half-blurred mask (down), the blur (adding)
uniform sampler2D u_mask;     // the sharp mask, when adding
uniform int u_pass;           // 0 across, 1 down, 2 adding
uniform vec2 u_step;          // one tap, in texture coordinates: one texel of the blur's target
uniform float kernel[64];
uniform int _kernelWidth;
uniform vec4 _Color;
uniform float _intensity;

out vec4 finalColor;

void main()
{
    if (u_pass == 0)
    {
        // Across, from the sharp mask: two reads a tap, a quarter tap either side, so an edge between taps still counts.
        int h = _kernelWidth / 2;
        float sum = 0.0;
        for (int i = 0; i < _kernelWidth; i++)
        {
            vec2 at = fragTexCoord + u_step * float(i - h);
            sum += (texture(texture0, at - u_step * 0.25).r + texture(texture0, at + u_step * 0.25).r) * 0.5 * kernel[i];
        }
        finalColor = vec4(sum, sum, sum, 1.0);
    }
    else if (u_pass == 1)
    {
        int h = _kernelWidth / 2;
        float sum = 0.0;
        for (int i = 0; i < _kernelWidth; i++)
            sum += texture(texture0, fragTexCoord + u_step * float(i - h)).r * kernel[i];
        finalColor = vec4(sum, sum, sum, 1.0);
    }
    else
    {
        float glow = max(texture(texture0, fragTexCoord).r - texture(u_mask, fragTexCoord).r, 0.0);
        finalColor = vec4(_Color.rgb * (glow * _intensity), 1.0);
    }
}
