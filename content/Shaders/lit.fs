#version 330

in vec3 fragWorld;
in vec3 fragNormal;
in vec4 fragColor;
in vec4 fragEmission;

uniform vec3 u_lightDir;      // the way the main light travels
uniform vec3 u_lightColor;    // colour × intensity
uniform vec3 u_ambient;
uniform vec3 u_cameraPos;
uniform vec4 u_pointPos[4];   // xyz position, w range
uniform vec4 u_pointColor[4]; // rgb colour × intensity
uniform vec4 u_pointSpot[4];  // xyz the way a spot shines, w cos(half its angle); w ≤ -1 for point lights
uniform int u_pointCount;
uniform vec4 u_fogColor;      // a = 1 when fog is on
uniform vec2 u_fogRange;

out vec4 finalColor;

void main()
{
    vec3 rgb;
    if (fragEmission.w > 0.5)
    {
        rgb = fragColor.rgb + fragEmission.rgb;
    }
    else
    {
        vec3 n = normalize(fragNormal);
        // Wrapped diffuse keeps the side away from the sun soft instead of black, the look of a toy diorama.
        float d = dot(n, -u_lightDir);
        float wrap = clamp(d * 0.6 + 0.4, 0.0, 1.0);
        vec3 light = u_ambient + u_lightColor * wrap * 0.85;
        for (int i = 0; i < u_pointCount; i++)
        {
            vec3 toLight = u_pointPos[i].xyz - fragWorld;
            float dist = length(toLight);
            vec3 l = toLight / max(dist, 0.0001);
            float fall = clamp(1.0 - dist / max(u_pointPos[i].w, 0.001), 0.0, 1.0);
            // A spot fades out over the outer tenth of its cone.
            float cone = u_pointSpot[i].w <= -1.0 ? 1.0
                : smoothstep(u_pointSpot[i].w, mix(u_pointSpot[i].w, 1.0, 0.1), dot(-l, u_pointSpot[i].xyz));
            light += u_pointColor[i].rgb * fall * fall * cone * max(dot(n, l), 0.0);
        }
        rgb = fragColor.rgb * light + fragEmission.rgb;
    }
    if (u_fogColor.a > 0.5)
    {
        float dist = length(fragWorld - u_cameraPos);
        float f = clamp((dist - u_fogRange.x) / max(u_fogRange.y - u_fogRange.x, 0.001), 0.0, 1.0);
        rgb = mix(rgb, u_fogColor.rgb, f);
    }
    finalColor = vec4(rgb, fragColor.a);
}
