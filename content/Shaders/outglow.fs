#version 330

// The outglow's last two steps, over up to three glows at once (one a channel): blur down (the kernel's weights, tap by
// tap around the middle), then add the blur, less the mask, in each glow's colour over the scene (blended additively).
in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;   // the blur across (down), the blur (adding)
uniform sampler2D u_mask;     // the sharp mask, when adding
uniform int u_pass;           // 1 down, 2 adding
uniform vec2 u_step;          // one tap, in texture coordinates: one texel of the blur's target
uniform float kernel[64];
uniform int _kernelWidth;
uniform vec4 u_colors[3];     // each glow's colour × its intensity

out vec4 finalColor;

void main()
{
    if (u_pass == 1)
    {
        int h = _kernelWidth / 2;
        vec3 sum = vec3(0.0);
        for (int i = 0; i < _kernelWidth; i++)
            sum += texture(texture0, fragTexCoord + u_step * float(i - h)).rgb * kernel[i];
        finalColor = vec4(sum, 1.0);
    }
    else
    {
        vec3 glow = max(texture(texture0, fragTexCoord).rgb - texture(u_mask, fragTexCoord).rgb, vec3(0.0));
        // Nothing to add (on the object, far from it): leave the pixel alone, which spares writing it.
        if (glow.r + glow.g + glow.b < 0.002) discard;
        finalColor = vec4(u_colors[0].rgb * glow.r + u_colors[1].rgb * glow.g + u_colors[2].rgb * glow.b, 1.0);
    }
}
