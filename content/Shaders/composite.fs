#version 330

// The scene, plus the blurred bright parts, with darkened corners: two reads a pixel.
in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;   // the scene
uniform sampler2D u_bloom;    // the blurred bright parts, small (bilinear filtering smooths them further)
uniform float u_bloomIntensity;
uniform float u_vignette;

out vec4 finalColor;

void main()
{
    vec3 rgb = texture(texture0, fragTexCoord).rgb + texture(u_bloom, fragTexCoord).rgb * u_bloomIntensity;
    vec2 d = fragTexCoord - 0.5;
    float v = 1.0 - u_vignette * smoothstep(0.2, 0.75, length(d * vec2(1.0, 0.85)) * 1.2);
    finalColor = vec4(rgb * v, 1.0);
}
