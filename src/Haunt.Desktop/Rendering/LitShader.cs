/*
 * Loads one of the two world shaders, looks up its uniform locations once and fills them from the
 * scene's lights and settings. Uniform values stay in the GL program until they are set again, so
 * Apply or ApplyStandIn has to run before the draws that rely on it. The public Material holds the
 * same shader handle and takes it into those draws. Apply also keeps what it sent, which
 * CopySettingsTo later writes into a FrameCapture.
 */
using System.Numerics;
using Haunt.Engine;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;

namespace Haunt.Desktop.Rendering;

/// <summary>
/// The shader the world is drawn with: a sun, up to four point or spot lights, ambient light, emission and fog. Lit
/// per pixel ("lit"), or in the cheaper form ("lit_vertex") that lights by corner and keeps only point and spot
/// lights per pixel; both read the same uniforms.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    /// <summary>
    /// Sizes the arrays here and the uniform uploads. FrameCapture holds and saves four of each, so
    /// a larger number would make CopySettingsTo throw.
    /// </summary>
    private const int MaxPointLights = 4;

    private readonly Shader _shader;
    /// <summary>
    /// Uniform locations, valid for this program only. A name the linked shader lacks gives -1, and
    /// setting that location does nothing.
    /// </summary>
    private readonly int _viewProj, _lightDir, _lightColor, _ambient, _cameraPos, _pointPos, _pointColor, _pointSpot, _pointCount, _fogColor, _fogRange;
    /// <summary>
    /// Refilled in place by each Apply. Slots at or past the light count keep values from earlier
    /// frames, so readers must stop at the count.
    /// </summary>
    private readonly Vector4[] _pointPositions = new Vector4[MaxPointLights];
    private readonly Vector4[] _pointColors = new Vector4[MaxPointLights];
    private readonly Vector4[] _pointSpots = new Vector4[MaxPointLights];

    public const string PerPixel = "lit";
    public const string PerVertex = "lit_vertex";

    public LitShader(string shaderFolder, string name = PerPixel)
    {
        Name = name;
        _shader = Raylib.LoadShader(Path.Combine(shaderFolder, name + ".vs"), Path.Combine(shaderFolder, name + ".fs"));
        // When compiling or linking fails, raylib hands back its default shader instead of an
        // error, so its id has to be tested as well as 0.
        if (_shader.Id == 0 || _shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException($"The world shader in {shaderFolder} did not compile; see the log above.");
        _viewProj = Raylib.GetShaderLocation(_shader, "u_viewProj");
        _lightDir = Raylib.GetShaderLocation(_shader, "u_lightDir");
        _lightColor = Raylib.GetShaderLocation(_shader, "u_lightColor");
        _ambient = Raylib.GetShaderLocation(_shader, "u_ambient");
        _cameraPos = Raylib.GetShaderLocation(_shader, "u_cameraPos");
        _pointPos = Raylib.GetShaderLocation(_shader, "u_pointPos");
        _pointColor = Raylib.GetShaderLocation(_shader, "u_pointColor");
        _pointSpot = Raylib.GetShaderLocation(_shader, "u_pointSpot");
        _pointCount = Raylib.GetShaderLocation(_shader, "u_pointCount");
        _fogColor = Raylib.GetShaderLocation(_shader, "u_fogColor");
        _fogRange = Raylib.GetShaderLocation(_shader, "u_fogRange");
        Material = Raylib.LoadMaterialDefault();
        // Shader is a struct of handles, so this shares the one program with _shader; Dispose
        // unloads it once.
        Material.Shader = _shader;
    }

    /// <summary>The shader's file name without extension.</summary>
    public string Name { get; }

    /// <summary>The raylib material that carries the shader into DrawMesh.</summary>
    public RlMaterial Material;

    /// <summary>Sets only the camera's matrix (the shader warm-up draws in clip space).</summary>
    public void SetViewProjection(in Matrix4x4 viewProjection) => Raylib.SetShaderValueMatrix(_shader, _viewProj, viewProjection);

    /// <summary>A camera and the lighting of a scene without lights (the quality probe's stand-in level).</summary>
    public void ApplyStandIn(in Matrix4x4 viewProjection, Vector3 cameraPosition)
    {
        Raylib.SetShaderValueMatrix(_shader, _viewProj, viewProjection);
        Raylib.SetShaderValue(_shader, _cameraPos, cameraPosition, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _lightDir, Vector3.Normalize(new Vector3(0.3f, -1f, 0.5f)), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _lightColor, new Vector3(0.8f), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _ambient, new Vector3(0.35f), ShaderUniformDataType.Vec3);
        // With a count of 0 the light arrays need no upload.
        Raylib.SetShaderValue(_shader, _pointCount, 0, ShaderUniformDataType.Int);
        // The zero w switches fog off, as in Apply, so no fog range is sent.
        Raylib.SetShaderValue(_shader, _fogColor, Vector4.Zero, ShaderUniformDataType.Vec4);
    }

    /// <summary>Sets the camera and the lights of this frame.</summary>
    public void Apply(in ViewSetup view, RenderRegistry registry)
    {
        Raylib.SetShaderValueMatrix(_shader, _viewProj, view.ViewProjection);
        _lastViewProjection = view.ViewProjection;
        var cam = view.Position;
        Raylib.SetShaderValue(_shader, _cameraPos, cam, ShaderUniformDataType.Vec3);

        var sun = registry.MainLight;
        Vector3 dir, colour;
        if (sun != null)
        {
            // Direction the light travels, not the direction towards the sun; the fallback below
            // likewise points down with y = -1.
            dir = sun.Transform.Forward;
            colour = new Vector3(sun.color.r, sun.color.g, sun.color.b) * sun.intensity;
        }
        else
        {
            // An unlit scene still reads as 3D: light from above and behind the viewer.
            dir = Vector3.Normalize(new Vector3(0.3f, -1f, 0.5f));
            colour = new Vector3(0.8f);
        }
        Raylib.SetShaderValue(_shader, _lightDir, dir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _lightColor, colour, ShaderUniformDataType.Vec3);
        var settings = registry.Settings;
        var amb = new Vector3(settings.ambientLight.r, settings.ambientLight.g, settings.ambientLight.b);
        Raylib.SetShaderValue(_shader, _ambient, amb, ShaderUniformDataType.Vec3);

        var count = 0;
        var lights = registry.Lights;
        // Takes the first four usable lights in registry order, without sorting by distance or
        // brightness. Skipped lights use no slot: a directional, a point, a spot at intensity 0
        // and another point fill slots 0 and 1, giving a count of 2.
        for (var i = 0; i < lights.Count && count < MaxPointLights; i++)
        {
            var l = lights[i];
            if (l.type == LightType.Directional || l.intensity <= 0f) continue;
            var p = l.Transform.Position;
            _pointPositions[count] = new Vector4(p, l.range);
            _pointColors[count] = new Vector4(l.color.r * l.intensity, l.color.g * l.intensity, l.color.b * l.intensity, 1f);
            // The w of a spot is the cosine of half its cone: 60 degrees gives cos 30, about
            // 0.866. Clamping to 1..179 keeps the half angle below 90, so the cosine stays
            // positive. Point lights get -2, which no cosine can reach, so the two kinds cannot be
            // confused.
            _pointSpots[count] = l.type == LightType.Spot
                ? new Vector4(l.Transform.Forward, MathF.Cos(MathX.Clamp(l.spotAngle, 1f, 179f) * 0.5f * MathX.Deg2Rad))
                : new Vector4(0, 0, 0, -2f);
            count++;
        }
        Raylib.SetShaderValueV(_shader, _pointPos, _pointPositions, ShaderUniformDataType.Vec4, MaxPointLights);
        Raylib.SetShaderValueV(_shader, _pointColor, _pointColors, ShaderUniformDataType.Vec4, MaxPointLights);
        Raylib.SetShaderValueV(_shader, _pointSpot, _pointSpots, ShaderUniformDataType.Vec4, MaxPointLights);
        Raylib.SetShaderValue(_shader, _pointCount, count, ShaderUniformDataType.Int);

        // The w is the fog switch, 1 or 0; colour and range are sent either way.
        var fog = new Vector4(settings.fogColor.r, settings.fogColor.g, settings.fogColor.b, settings.fog ? 1f : 0f);
        Raylib.SetShaderValue(_shader, _fogColor, fog, ShaderUniformDataType.Vec4);
        var range = new Vector2(settings.fogStartDistance, settings.fogEndDistance);
        Raylib.SetShaderValue(_shader, _fogRange, range, ShaderUniformDataType.Vec2);
        _last = (dir, colour, amb, cam, count, fog, range);
    }

    private Matrix4x4 _lastViewProjection;
    /// <summary>
    /// Element order must match the assignment in CopySettingsTo. Four of these are Vector3, so
    /// swapping two would still compile.
    /// </summary>
    private (Vector3 dir, Vector3 colour, Vector3 ambient, Vector3 camera, int points, Vector4 fog, Vector2 fogRange) _last;

    /// <summary>The settings of the last <see cref="Apply"/>, for a captured frame.</summary>
    public void CopySettingsTo(FrameCapture capture)
    {
        // Before the first Apply these are all zero. ApplyStandIn and SetViewProjection do not
        // update them.
        capture.ViewProjection = _lastViewProjection;
        (capture.LightDirection, capture.LightColor, capture.Ambient, capture.CameraPosition, capture.PointCount, capture.FogColor, capture.FogRange) = _last;
        // Copies the values, so a later Apply cannot alter a finished capture.
        _pointPositions.CopyTo(capture.PointPositions, 0);
        _pointColors.CopyTo(capture.PointColors, 0);
        _pointSpots.CopyTo(capture.PointSpots, 0);
    }

    public void Dispose()
    {
        // Clears the material's copy of the handle before the program behind it is deleted.
        Material.Shader = default;
        Raylib.UnloadShader(_shader);
    }
}
