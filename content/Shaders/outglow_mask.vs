#version 330

// The glowing objects' corners, already placed in the world by the CPU, each in its glow's channel (red, green, blue).
in vec3 vertexPosition;
in vec4 vertexColor;

uniform mat4 u_viewProj;

out vec4 fragColor;

void main()
{
    fragColor = vertexColor;
    // The matrix is stored the way System.Numerics multiplies: row vector on the left.
    gl_Position = vec4(vertexPosition, 1.0) * u_viewProj;
}
