#version 330

// The glowing objects' corners, already placed in the world by the CPU: only the camera remains.
in vec3 vertexPosition;

uniform mat4 u_viewProj;

void main()
{
    // The matrix is stored the way System.Numerics multiplies: row vector on the left.
    gl_Position = vec4(vertexPosition, 1.0) * u_viewProj;
}
