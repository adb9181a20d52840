#version 330

// The blur across, drawn as geometry: every glowing corner once per tap (its tap in vertexTangent.x), shifted that
// many taps sideways on the screen and weighed by the tap's kernel weight; the copies add up to the blurred mask.
in vec3 vertexPosition;
in vec4 vertexColor;
in vec4 vertexTangent;

uniform mat4 u_viewProj;
uniform float kernel[64];
uniform float u_half;   // the middle tap: half the kernel's width
uniform float u_tap;    // one tap across, in clip space (two over the blur's width)

out vec4 fragColor;

void main()
{
    int tap = int(vertexTangent.x + 0.5);
    fragColor = vec4(vertexColor.rgb * kernel[tap], 1.0);
    vec4 p = vec4(vertexPosition, 1.0) * u_viewProj;
    p.x += (float(tap) - u_half) * u_tap * p.w;
    gl_Position = p;
}
