#version 330

// Batched world-space geometry: the CPU has already placed every corner, so only the camera remains.
in vec3 vertexPosition;
in vec3 vertexNormal;
in vec4 vertexColor;
in vec4 vertexTangent;   // emission rgb, w = 1 for corners that skip lighting

uniform mat4 u_viewProj;

out vec3 fragWorld;
out vec3 fragNormal;
out vec4 fragColor;
out vec4 fragEmission;

void main()
{
    fragWorld = vertexPosition;
    fragNormal = vertexNormal;
    fragColor = vertexColor;
    fragEmission = vertexTangent;
    // The matrix is stored the way System.Numerics multiplies: row vector on the left.
    gl_Position = vec4(vertexPosition, 1.0) * u_viewProj;
}
