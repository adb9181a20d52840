/*
 * Replays one captured frame until the time is up or the window is closed, then prints its timings
 * as one JSON line. Main loads the capture before opening the window, and opens the window before
 * loading shaders or calling Upload, since both need its graphics context. Each frame sets the
 * uniforms of every shader, draws the meshes in capture order with the state ApplyPass gives them,
 * and stretches the off-screen target to the window if there is one. The work time is taken there;
 * the loop then waits for its 60 Hz slot and swaps. Pct turns the collected times into
 * percentiles.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Haunt.Desktop.Rendering;
using Raylib_cs;

namespace Haunt.RenderFloor;

/// <summary>
/// The render floor: a raw raylib program that draws one captured level frame (--capture-frame) over and over, with
/// the same triangles, the same shaders and settings, the same state changes and the same off-screen target and
/// stretch, and nothing of the game around it: no update, no batching, no re-upload (every draw's corners are
/// uploaded once). Its figures are what the library itself needs for that picture; the game's own are set beside
/// them by bench/frames.sh. Frames are paced to 60 a second and timed like the game's: work up to the swap, and the
/// processor time of all threads per frame.
///
///   Haunt.RenderFloor FRAME.bin [--seconds S] [--without PASS,...|present|clear]
///
/// --without leaves parts of the frame out (Opaque, Hull, GlowHull, Blended, Additive, present, clear), to see what
/// each costs.
/// </summary>
internal static unsafe partial class Program
{
    /// <summary>
    /// Waits until the graphics commands issued so far have completed, so that the work time read
    /// after it covers the drawing and not just the queuing.
    /// </summary>
    [LibraryImport("libGL.so.1", EntryPoint = "glFinish")]
    private static partial void GlFinish();

    private static int Main(string[] args)
    {
        if (args.Length < 1)
        {
            Console.Error.WriteLine("usage: Haunt.RenderFloor FRAME.bin [--seconds S]");
            return 2;
        }
        var seconds = 6.0;
        var without = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        // "nearest" picks point filtering, "blit" a framebuffer copy, and any other word the
        // bilinear quad. It matters only when the frame is drawn to a smaller target.
        var present = "bilinear";
        // Looks at each word that has another after it, so an option standing last without its
        // value is ignored, as are unknown words.
        for (var i = 1; i + 1 < args.Length; i++)
        {
            if (args[i] == "--seconds") seconds = double.Parse(args[i + 1], CultureInfo.InvariantCulture);
            if (args[i] == "--without") without.UnionWith(args[i + 1].Split(','));
            if (args[i] == "--present") present = args[i + 1];
        }
        FrameCapture frame;
        try
        {
            frame = FrameCapture.Load(args[0]);
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("error: " + ex.Message);
            return 1;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // raylib reads this flag while creating the window, so it has to come before InitWindow.
        Raylib.SetConfigFlags(frame.Msaa ? ConfigFlags.Msaa4xHint : 0);
        Raylib.InitWindow(frame.ScreenWidth, frame.ScreenHeight, "render floor");
        // Zero turns off raylib's own frame limiter, which would otherwise add its wait to the
        // pacing done in the loop.
        Raylib.SetTargetFPS(0);
        var shaderFolder = Path.Combine(ContentRoot(), "Shaders");
        var shaders = new Dictionary<string, Shader>();
        var meshes = new List<(Mesh mesh, Material material, DrawPass pass)>();
        foreach (var d in frame.Draws)
        {
            // Draws naming the same shader share one loaded copy, so the uniforms are set once per
            // shader and not once per draw.
            if (!shaders.TryGetValue(d.Shader, out var shader))
            {
                shader = Raylib.LoadShader(Path.Combine(shaderFolder, d.Shader + ".vs"), Path.Combine(shaderFolder, d.Shader + ".fs"));
                shaders[d.Shader] = shader;
            }
            var material = Raylib.LoadMaterialDefault();
            material.Shader = shader;
            meshes.Add((Upload(d), material, d.Pass));
        }
        // True if the target is smaller than the screen in either direction. Otherwise the frame
        // goes straight to the window and target stays a default value, so each use of it must be
        // guarded by scaled.
        var scaled = frame.TargetWidth < frame.ScreenWidth || frame.TargetHeight < frame.ScreenHeight;
        var target = scaled ? Raylib.LoadRenderTexture(frame.TargetWidth, frame.TargetHeight) : default;
        if (scaled) Raylib.SetTextureFilter(target.Texture, present == "nearest" ? TextureFilter.Point : TextureFilter.Bilinear);
        var background = new Color((byte)(frame.Background.X * 255), (byte)(frame.Background.Y * 255), (byte)(frame.Background.Z * 255), (byte)255);

        var work = new List<double>();
        // One sixtieth of a second in Stopwatch ticks, rounded down: a frequency of 1,000,000,000
        // gives 16,666,666.
        var period = Stopwatch.Frequency / 60;
        var slot = Stopwatch.GetTimestamp() + period;
        var clock = Stopwatch.StartNew();
        TimeSpan cpuStart = default;
        long periodSum = 0;
        var frames = 0;
        var last = Stopwatch.GetTimestamp();
        var periods = new List<double>();
        while (clock.Elapsed.TotalSeconds < seconds && !Raylib.WindowShouldClose())
        {
            var start = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            // This clears the window itself. The clear further down hits the target when scaled,
            // and stays even with "--without clear" because the depth test needs a fresh depth
            // buffer.
            if (!without.Contains("clear")) Raylib.ClearBackground(background);
            if (scaled) Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(background);
            Rlgl.DrawRenderBatchActive();
            foreach (var s in shaders.Values) SetUniforms(s, frame);
            foreach (var (mesh, material, pass) in meshes)
            {
                if (without.Contains(pass.ToString())) continue;
                ApplyPass(pass);
                Raylib.DrawMesh(mesh, material, Matrix4x4.Identity);
            }
            // Undoes what the last pass left behind. Depth writes matter most: OpenGL's clear
            // obeys the depth mask, so leaving it off would carry this frame's depth into the
            // next.
            Raylib.EndBlendMode();
            Rlgl.EnableDepthMask();
            Rlgl.SetCullFace(1);
            Rlgl.EnableBackfaceCulling();
            Rlgl.DisableDepthTest();
            if (scaled)
            {
                Raylib.EndTextureMode();
            }
            if (scaled && !without.Contains("present") && present == "blit")
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.BindFramebuffer(0x8CA8, target.Id); // read
                Rlgl.BindFramebuffer(0x8CA9, 0);         // draw
                Blit(0, 0, frame.TargetWidth, frame.TargetHeight, 0, 0, frame.ScreenWidth, frame.ScreenHeight, 0x4000, 0x2601);
                Rlgl.BindFramebuffer(0x8D40, 0);
            }
            else if (scaled && !without.Contains("present"))
            {
                // Blending is off so that the target's alpha cannot mix the picture with the
                // window behind it. raylib only queues the quad, so the second flush must come
                // before blending is switched on again.
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableColorBlend();
                // The negative source height flips the picture, because OpenGL stores a render
                // texture bottom row first.
                Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, frame.TargetWidth, -frame.TargetHeight),
                    new Rectangle(0, 0, frame.ScreenWidth, frame.ScreenHeight), Vector2.Zero, 0f, Color.White);
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableColorBlend();
            }
            Rlgl.DrawRenderBatchActive();
            GlFinish();
            var done = Stopwatch.GetTimestamp();
            // Frame 0 is left out of the work times, and processor time is counted from the end of
            // its work, so first-use costs do not weigh on either figure.
            if (frames == 0) cpuStart = Environment.CpuUsage.TotalTime;
            else work.Add(Stopwatch.GetElapsedTime(start, done).TotalMilliseconds);
            var now = Stopwatch.GetTimestamp();
            // After a delay of more than one period the schedule restarts from now instead of
            // rushing frames out to catch up. A smaller delay keeps the old slot, so the next wait
            // is shorter and the average rate holds.
            if (now - slot > period) slot = now;
            while (Stopwatch.GetTimestamp() < slot)
            {
                var left = (slot - Stopwatch.GetTimestamp()) * 1000.0 / Stopwatch.Frequency;
                // A sleep can overrun, so it stops 1.5 ms short and the rest is spent yielding:
                // with 10 ms left it sleeps 8.5.
                if (left > 1.5) Thread.Sleep(TimeSpan.FromMilliseconds(left - 1.5));
                else Thread.Yield();
            }
            slot += period;
            Raylib.EndDrawing();
            var end = Stopwatch.GetTimestamp();
            // Measured from swap to swap, waiting included; unlike the work times, this list also
            // holds frame 0.
            periods.Add(Stopwatch.GetElapsedTime(last, end).TotalMilliseconds);
            periodSum += end - last;
            last = end;
            frames++;
        }
        // Divides by one frame fewer because the count began after frame 0; Max keeps the divisor
        // at 1 when only one frame was drawn.
        var cpu = (Environment.CpuUsage.TotalTime - cpuStart).TotalMilliseconds / Math.Max(1, frames - 1);
        var fps = frames / (periodSum / (double)Stopwatch.Frequency);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{{\"fps\":{fps:0.###},\"p95_ms\":{Pct(periods, 95):0.###},\"work_p50_ms\":{Pct(work, 50):0.###},\"work_p95_ms\":{Pct(work, 95):0.###},\"work_p99_ms\":{Pct(work, 99):0.###},\"cpu_ms_per_frame\":{cpu:0.###},\"frames\":{frames},\"draws\":{meshes.Count},\"corners\":{frame.Corners},\"quality\":\"{frame.Quality}\",\"render_scale\":{(double)frame.TargetWidth / frame.ScreenWidth:0.###},\"mode\":\"floor\"}}"));
        // The target goes before the window, since closing the window destroys the context that
        // owns it.
        if (scaled) Raylib.UnloadRenderTexture(target);
        Raylib.CloseWindow();
        return 0;
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glXGetProcAddress")]
    private static partial nint GetProcAddress([MarshalAs(UnmanagedType.LPStr)] string name);

    /// <summary>
    /// Address of glBlitFramebuffer, looked up by the first Blit call and kept for later frames.
    /// </summary>
    private static delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> s_blit;

    private static void Blit(int sx0, int sy0, int sx1, int sy1, int dx0, int dy0, int dx1, int dy1, uint mask, uint filter)
    {
        if (s_blit == null) s_blit = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)GetProcAddress("glBlitFramebuffer");
        s_blit(sx0, sy0, sx1, sy1, dx0, dy0, dx1, dy1, mask, filter);
    }

    /// <summary>
    /// Nearest-rank percentile: of 10 values, p = 95 gives ceil(9.5) = 10, the largest, and p = 50
    /// gives the fifth smallest. It sorts a copy, so the list keeps its order, and an empty list
    /// gives 0.
    /// </summary>
    private static double Pct(List<double> values, double p)
    {
        if (values.Count == 0) return 0;
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted[Math.Clamp((int)Math.Ceiling(p / 100 * sorted.Length) - 1, 0, sorted.Length - 1)];
    }

    /// <summary>
    /// Sets depth, culling and blending in full on every call, so a draw does not depend on the one
    /// before it. Only Opaque writes depth; the other passes are tested against it without hiding
    /// each other. Blended and Additive show both faces, while the two hull passes cull the
    /// opposite side from Opaque.
    /// </summary>
    private static void ApplyPass(DrawPass pass)
    {
        Rlgl.EnableDepthTest();
        if (pass == DrawPass.Opaque) Rlgl.EnableDepthMask();
        else Rlgl.DisableDepthMask();
        if (pass is DrawPass.Blended or DrawPass.Additive) Rlgl.DisableBackfaceCulling();
        else
        {
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(pass == DrawPass.Opaque ? 0 : 1);
        }
        Raylib.BeginBlendMode(pass is DrawPass.GlowHull or DrawPass.Additive ? BlendMode.Additive : BlendMode.Alpha);
    }

    /// <summary>
    /// The three point-light arrays are sent with four entries each whatever PointCount says, so
    /// the capture must hold at least four in each. A uniform that a shader lacks gets location -1,
    /// which OpenGL ignores.
    /// </summary>
    private static void SetUniforms(Shader s, FrameCapture f)
    {
        Raylib.SetShaderValueMatrix(s, Raylib.GetShaderLocation(s, "u_viewProj"), f.ViewProjection);
        Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, "u_lightDir"), f.LightDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, "u_lightColor"), f.LightColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, "u_ambient"), f.Ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, "u_cameraPos"), f.CameraPosition, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValueV(s, Raylib.GetShaderLocation(s, "u_pointPos"), f.PointPositions, ShaderUniformDataType.Vec4, 4);
        Raylib.SetShaderValueV(s, Raylib.GetShaderLocation(s, "u_pointColor"), f.PointColors, ShaderUniformDataType.Vec4, 4);
        Raylib.SetShaderValueV(s, Raylib.GetShaderLocation(s, "u_pointSpot"), f.PointSpots, ShaderUniformDataType.Vec4, 4);
        Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, "u_pointCount"), f.PointCount, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, "u_fogColor"), f.FogColor, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, "u_fogRange"), f.FogRange, ShaderUniformDataType.Vec2);
    }

    /// <summary>
    /// Corners are not indexed: each three in a row form a triangle, so 300 corners make 100.
    /// Normals, colours and emission must be as long as Positions, because raylib reads VertexCount
    /// entries from each pointer. Emission travels in the tangent slot, which also holds four
    /// floats per corner. The arrays stay pinned until the upload is over, and their pointers must
    /// not outlive that block.
    /// </summary>
    private static Mesh Upload(FrameCapture.Draw d)
    {
        var n = d.Positions.Length;
        var uv = new float[n * 2];
        fixed (Vector3* p = d.Positions)
        fixed (Vector3* nr = d.Normals)
        fixed (uint* c = d.Colors)
        fixed (Vector4* e = d.Emission)
        fixed (float* t = uv)
        {
            var mesh = new Mesh
            {
                VertexCount = n,
                TriangleCount = n / 3,
                Vertices = (float*)p,
                Normals = (float*)nr,
                Colors = (byte*)c,
                Tangents = (float*)e,
                TexCoords = t,
            };
            Raylib.UploadMesh(ref mesh, false);
            // raylib read the arrays while uploading; the mesh keeps only its buffers.
            mesh.Vertices = null;
            mesh.Normals = null;
            mesh.Colors = null;
            mesh.Tangents = null;
            mesh.TexCoords = null;
            return mesh;
        }
    }

    /// <summary>
    /// Prefers the folder recorded in the assembly's HauntContentRoot metadata; without one it
    /// falls back to "content" beside the program.
    /// </summary>
    private static string ContentRoot()
    {
        foreach (var a in typeof(Program).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyMetadataAttribute), false))
            if (a is System.Reflection.AssemblyMetadataAttribute { Key: "HauntContentRoot", Value: { } v }) return v;
        return Path.Combine(AppContext.BaseDirectory, "content");
    }
}
