#version 330

in vec3 fragWorld;
in vec3 fragNormal;
in vec4 fragColor;
in vec3 fragLit;
in float fragFog;
in float fragUnlit;

uniform vec4 u_pointPos[4];   // xyz position, w range
uniform vec4 u_pointColor[4]; // rgb colour × intensity
uniform vec4 u_pointSpot[4];  // xyz the way a spot shines, w cos(half its angle); w ≤ -1 for point lights
uniform int u_pointCount;
uniform vec4 u_fogColor;

out vec4 finalColor;

void main()
{
    vec3 rgb = fragLit;
    if (u_pointCount > 0 && fragUnlit < 0.5)
    {
        vec3 n = normalize(fragNormal);
        vec3 light = vec3(0.0);
        for (int i = 0; i < u_pointCount; i++)
        {
            vec3 toLight = u_pointPos[i].xyz - fragWorld;
            float dist = length(toLight);
            vec3 l = toLight / max(dist, 0.0001);
            float fall = clamp(1.0 - dist / max(u_pointPos[i].w, 0.001), 0.0, 1.0);
            float cone = u_pointSpot[i].w <= -1.0 ? 1.0
                : smoothstep(u_pointSpot[i].w, mix(u_pointSpot[i].w, 1.0, 0.1), dot(-l, u_pointSpot[i].xyz));
            light += u_pointColor[i].rgb * fall * fall * cone * max(dot(n, l), 0.0);
        }
        rgb += fragColor.rgb * light;
    }
    if (u_fogColor.a > 0.5) rgb = mix(rgb, u_fogColor.rgb, fragFog);
    finalColor = vec4(rgb, fragColor.a);
}
