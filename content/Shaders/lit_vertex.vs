#version 330

// The cheaper lighting of level geometry: the sun, the ambient light and the fog are worked out once per corner
// (exact for the flat faces floors and walls are made of) and only point and spot lights, where a level has any,
// per pixel.
in vec3 vertexPosition;
in vec3 vertexNormal;
in vec4 vertexColor;
in vec4 vertexTangent;   // emission rgb, w = 1 for corners that skip lighting

uniform mat4 u_viewProj;
uniform vec3 u_lightDir;
uniform vec3 u_lightColor;
uniform vec3 u_ambient;
uniform vec3 u_cameraPos;
uniform vec4 u_fogColor;
uniform vec2 u_fogRange;

out vec3 fragWorld;
out vec3 fragNormal;
out vec4 fragColor;
out vec3 fragLit;
out float fragFog;
out float fragUnlit;

void main()
{
    fragWorld = vertexPosition;
    fragNormal = vertexNormal;
    fragColor = vertexColor;
    fragUnlit = vertexTangent.w;
    if (vertexTangent.w > 0.5)
    {
        fragLit = vertexColor.rgb + vertexTangent.rgb;
    }
    else
    {
        float d = dot(normalize(vertexNormal), -u_lightDir);
        float wrap = clamp(d * 0.6 + 0.4, 0.0, 1.0);
        fragLit = vertexColor.rgb * (u_ambient + u_lightColor * wrap * 0.85) + vertexTangent.rgb;
    }
    fragFog = 0.0;
    if (u_fogColor.a > 0.5)
    {
        float dist = length(vertexPosition - u_cameraPos);
        fragFog = clamp((dist - u_fogRange.x) / max(u_fogRange.y - u_fogRange.x, 0.001), 0.0, 1.0);
    }
    gl_Position = vec4(vertexPosition, 1.0) * u_viewProj;
}
