using System.Numerics;
using System.Text;

namespace Haunt.Desktop.Rendering;

/// <summary>The GL state a scene draw runs in: the renderer's passes, in the order it draws them.</summary>
public enum DrawPass : byte
{
    /// <summary>Depth test and write, back faces culled (GL "front" in our mirrored view), alpha blending.</summary>
    Opaque = 0,

    /// <summary>Outline rims: depth test without writing, the other faces culled, alpha blending.</summary>
    Hull = 1,

    /// <summary>Layer glows: as rims, adding light.</summary>
    GlowHull = 2,

    /// <summary>See-through things: depth test without writing, no culling, alpha blending.</summary>
    Blended = 3,

    /// <summary>Additive light: as see-through things, adding.</summary>
    Additive = 4,
}

/// <summary>
/// One scene frame as the GL saw it, saved by --capture-frame for the render floor benchmark: the window and target
/// sizes, the shader settings of the frame, and every draw with its pass, shader and corners. The floor program reads
/// it and draws exactly that with raylib alone, so a frame's cost can be set beside what the library itself needs.
/// Plain data and its file format only (the floor program compiles this file in too).
/// </summary>
public sealed class FrameCapture
{
    private const string Magic = "HFRM";
    private const int FormatVersion = 1;

    public int ScreenWidth;
    public int ScreenHeight;
    public int TargetWidth;
    public int TargetHeight;
    public bool Msaa;
    public string Quality = "";
    public Vector4 Background;
    public float Vignette;

    /// <summary>The lit shaders' settings for the frame (both shaders take the same ones).</summary>
    public Matrix4x4 ViewProjection;
    public Vector3 LightDirection;
    public Vector3 LightColor;
    public Vector3 Ambient;
    public Vector3 CameraPosition;
    public Vector4[] PointPositions = new Vector4[4];
    public Vector4[] PointColors = new Vector4[4];
    public Vector4[] PointSpots = new Vector4[4];
    public int PointCount;
    public Vector4 FogColor;
    public Vector2 FogRange;

    public readonly List<Draw> Draws = new();

    public sealed class Draw
    {
        public DrawPass Pass;

        /// <summary>The shader's file name in the content's Shaders folder ("lit", "lit_vertex").</summary>
        public string Shader = "";

        public Vector3[] Positions = [];
        public Vector3[] Normals = [];
        public uint[] Colors = [];
        public Vector4[] Emission = [];
    }

    public int Corners
    {
        get
        {
            var n = 0;
            foreach (var d in Draws) n += d.Positions.Length;
            return n;
        }
    }

    public void Save(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        using var w = new BinaryWriter(File.Create(path), Encoding.UTF8);
        w.Write(Encoding.ASCII.GetBytes(Magic));
        w.Write(FormatVersion);
        w.Write(ScreenWidth); w.Write(ScreenHeight); w.Write(TargetWidth); w.Write(TargetHeight);
        w.Write(Msaa); w.Write(Quality); W(w, Background); w.Write(Vignette);
        W(w, ViewProjection); W(w, LightDirection); W(w, LightColor); W(w, Ambient); W(w, CameraPosition);
        for (var i = 0; i < 4; i++) { W(w, PointPositions[i]); W(w, PointColors[i]); W(w, PointSpots[i]); }
        w.Write(PointCount); W(w, FogColor); w.Write(FogRange.X); w.Write(FogRange.Y);
        w.Write(Draws.Count);
        foreach (var d in Draws)
        {
            w.Write((byte)d.Pass);
            w.Write(d.Shader);
            w.Write(d.Positions.Length);
            for (var i = 0; i < d.Positions.Length; i++)
            {
                W(w, d.Positions[i]); W(w, d.Normals[i]); w.Write(d.Colors[i]); W(w, d.Emission[i]);
            }
        }
    }

    /// <summary>Reads a saved frame; a file that is not one (or of another format version) is an error naming it.</summary>
    public static FrameCapture Load(string path)
    {
        using var r = new BinaryReader(File.OpenRead(path), Encoding.UTF8);
        try
        {
            if (Encoding.ASCII.GetString(r.ReadBytes(4)) != Magic) throw new InvalidDataException($"{path} is not a captured frame");
            var version = r.ReadInt32();
            if (version != FormatVersion) throw new InvalidDataException($"{path} is a captured frame of format {version}; this build reads {FormatVersion}: capture it again");
            var c = new FrameCapture
            {
                ScreenWidth = r.ReadInt32(), ScreenHeight = r.ReadInt32(), TargetWidth = r.ReadInt32(), TargetHeight = r.ReadInt32(),
                Msaa = r.ReadBoolean(), Quality = r.ReadString(), Background = V4(r), Vignette = r.ReadSingle(),
                ViewProjection = M(r), LightDirection = V3(r), LightColor = V3(r), Ambient = V3(r), CameraPosition = V3(r),
            };
            for (var i = 0; i < 4; i++) { c.PointPositions[i] = V4(r); c.PointColors[i] = V4(r); c.PointSpots[i] = V4(r); }
            c.PointCount = r.ReadInt32();
            c.FogColor = V4(r);
            c.FogRange = new Vector2(r.ReadSingle(), r.ReadSingle());
            var draws = r.ReadInt32();
            for (var k = 0; k < draws; k++)
            {
                var d = new Draw { Pass = (DrawPass)r.ReadByte(), Shader = r.ReadString() };
                var n = r.ReadInt32();
                d.Positions = new Vector3[n]; d.Normals = new Vector3[n]; d.Colors = new uint[n]; d.Emission = new Vector4[n];
                for (var i = 0; i < n; i++)
                {
                    d.Positions[i] = V3(r); d.Normals[i] = V3(r); d.Colors[i] = r.ReadUInt32(); d.Emission[i] = V4(r);
                }
                c.Draws.Add(d);
            }
            return c;
        }
        catch (EndOfStreamException)
        {
            throw new InvalidDataException($"{path} ends in the middle of a captured frame");
        }
    }

    private static void W(BinaryWriter w, Vector3 v) { w.Write(v.X); w.Write(v.Y); w.Write(v.Z); }
    private static void W(BinaryWriter w, Vector4 v) { w.Write(v.X); w.Write(v.Y); w.Write(v.Z); w.Write(v.W); }
    private static void W(BinaryWriter w, Matrix4x4 m)
    {
        for (var i = 0; i < 4; i++)
            for (var j = 0; j < 4; j++) w.Write(m[i, j]);
    }

    private static Vector3 V3(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
    private static Vector4 V4(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
    private static Matrix4x4 M(BinaryReader r)
    {
        var m = new Matrix4x4();
        for (var i = 0; i < 4; i++)
            for (var j = 0; j < 4; j++) m[i, j] = r.ReadSingle();
        return m;
    }
}
