using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// Draws the picture a screen's material picks from its sheet: the texture offset of <see cref="source"/>'s
/// "_MainTex" chooses the picture of <see cref="sheet"/>, and the material's glow how bright it shows. The picture
/// is a grid of flat squares in this object's XY plane, one unit across, facing −Z, built into the mesh on this
/// object; it is rebuilt only when the choice or the glow changes.
/// </summary>
[DisallowMultiple]
public class ScreenPicture : Behaviour
{
    /// <summary>The screen whose material picks the picture (a <see cref="Monitor"/>'s screen).</summary>
    public MeshRenderer? source;

    public PictureSheet? sheet;

    /// <summary>The dimmest a picture shows, whatever the glow.</summary>
    public float minimumBrightness = 0.25f;

    private DynamicMesh? _mesh;
    private int _shownPicture = -1;
    private float _shownBrightness = -1f;
    private Vector3[] _vertices = [];
    private int[] _triangles = [];
    private Color[] _colors = [];

    /// <summary>The picture on show now, -1 before the first.</summary>
    public int ShownPicture => _shownPicture;

    protected override void Awake()
    {
        _mesh = GetComponent<DynamicMesh>() ?? GameObject.AddComponent<DynamicMesh>();
        _mesh.doubleSided = false;
    }

    protected override void LateUpdate()
    {
        if (source == null || sheet == null || _mesh == null) return;
        var m = source.sharedMaterial;
        if (m == null) return;
        var picture = PictureSheet.IndexAt(m.GetTextureOffset(Material.MainTexProperty));
        var glow = m.GetColor(Material.EmissionColorProperty);
        var brightness = MathX.Clamp(MathF.Max(glow.r, MathF.Max(glow.g, glow.b)), minimumBrightness, 1f);
        if (picture == _shownPicture && MathF.Abs(brightness - _shownBrightness) < 1e-3f) return;
        _shownPicture = picture;
        _shownBrightness = brightness;
        Build(picture, brightness);
    }

    /// <summary>One square per run of same-coloured pixels along each row: a picture costs a few dozen squares.</summary>
    private void Build(int picture, float brightness)
    {
        var s = sheet!;
        var n = Math.Max(1, s.size);
        var quads = 0;
        for (var y = 0; y < n; y++)
            for (var x = 0; x < n; x++)
                if (x == 0 || !s.Pixel(picture, x, y).Equals(s.Pixel(picture, x - 1, y))) quads++;
        Ensure(quads);
        var cell = 1f / n;
        var v = 0;
        var t = 0;
        for (var y = 0; y < n; y++)
        {
            var x = 0;
            while (x < n)
            {
                var colour = s.Pixel(picture, x, y);
                var end = x + 1;
                while (end < n && s.Pixel(picture, end, y).Equals(colour)) end++;
                var left = -0.5f + x * cell;
                var right = -0.5f + end * cell;
                var top = 0.5f - y * cell;
                var bottom = top - cell;
                var c = new Color(colour.r * brightness, colour.g * brightness, colour.b * brightness, 1f);
                _vertices[v] = new Vector3(left, bottom, 0);
                _vertices[v + 1] = new Vector3(right, bottom, 0);
                _vertices[v + 2] = new Vector3(right, top, 0);
                _vertices[v + 3] = new Vector3(left, top, 0);
                for (var k = 0; k < 4; k++) _colors[v + k] = c;
                // Wound to face −Z, towards the camera of a screen hung on a wall.
                _triangles[t] = v;
                _triangles[t + 1] = v + 2;
                _triangles[t + 2] = v + 1;
                _triangles[t + 3] = v;
                _triangles[t + 4] = v + 3;
                _triangles[t + 5] = v + 2;
                v += 4;
                t += 6;
                x = end;
            }
        }
        _mesh!.SetVertices(_vertices.AsSpan(0, v));
        _mesh.SetTriangles(_triangles.AsSpan(0, t));
        _mesh.SetColors(_colors.AsSpan(0, v));
    }

    private void Ensure(int quads)
    {
        if (_vertices.Length < quads * 4)
        {
            _vertices = new Vector3[quads * 4];
            _colors = new Color[quads * 4];
        }
        if (_triangles.Length < quads * 6) _triangles = new int[quads * 6];
    }
}
