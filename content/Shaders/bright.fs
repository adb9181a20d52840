#version 330

// Keeps only what is brighter than the threshold, for the bloom; drawn into a small target.
in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;
uniform float u_threshold;
uniform vec2 u_texel;

out vec4 finalColor;

void main()
{
    vec3 c = texture(texture0, fragTexCoord + vec2(-u_texel.x, -u_texel.y)).rgb
           + texture(texture0, fragTexCoord + vec2(u_texel.x, -u_texel.y)).rgb
           + texture(texture0, fragTexCoord + vec2(-u_texel.x, u_texel.y)).rgb
           + texture(texture0, fragTexCoord + vec2(u_texel.x, u_texel.y)).rgb;
    c *= 0.25;
    float lum = max(c.r, max(c.g, c.b));
    float keep = clamp((lum - u_threshold) / max(1.0 - u_threshold, 0.05), 0.0, 1.0);
    finalColor = vec4(c * keep, 1.0);
}
