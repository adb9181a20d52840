/*
 * Turns shadows, lines, particles and sprites into unlit triangles, three vertices at a time, in a
 * GeometryBatch the caller supplies. Each public Append method works out positions, colours and a
 * normal on the CPU from the object and, except for shadows, the current view, so camera-facing
 * shapes have to be built again when the view changes. Sprites are composed from Disc and Rect,
 * which both end in Tri; the other kinds add their vertices directly. The unit circle tables are
 * shared and only read, while the dash buffer belongs to the instance and is overwritten by each
 * line.
 */
using System.Numerics;
using Haunt.Engine;
using EngineColor = Haunt.Engine.Color;

namespace Haunt.Desktop.Rendering;

/// <summary>Pours the flat things into batches: ground shadows, line ribbons, particles and world sprites. All unlit.</summary>
internal sealed class FlatAppender
{
    private const int DiscSegments = 20;
    private static readonly Vector2[] Circle = MakeCircle(DiscSegments);
    private static readonly Vector2[] Hexagon = MakeCircle(6);
    /// <summary>
    /// Scratch space that BuildDashes refills for each line, so only the first n entries are
    /// current and one instance must not append two lines at once.
    /// </summary>
    private readonly LineDash[] _dashes = new LineDash[512];

    /// <summary>
    /// Returns n + 1 points, the last repeating the first after a full turn, so callers can read i
    /// + 1 without wrapping. For n = 6 that is seven points, 60 degrees apart.
    /// </summary>
    private static Vector2[] MakeCircle(int n)
    {
        var c = new Vector2[n + 1];
        for (var i = 0; i <= n; i++)
        {
            var (s, co) = MathF.SinCos(i * MathF.Tau / n);
            c[i] = new Vector2(co, s);
        }
        return c;
    }

    /// <summary>A dark disc that fades to nothing at its rim.</summary>
    public static void AppendShadow(GeometryBatch batch, Vector3 centre, Vector3 normal, float radius, float alpha)
    {
        if (alpha <= 0.003f || radius <= 0f) return;
        // The disc lies in the plane across the normal, so it follows sloped ground.
        var (u, v) = Basis(normal);
        var inner = Packing.Rgba(new EngineColor(0, 0, 0, alpha));
        var outer = Packing.Rgba(new EngineColor(0, 0, 0, 0));
        // The fade has two steps: alpha drops to 80% at 55% of the radius, then to zero at the
        // rim. With alpha 0.5 that is 0.5, 0.4, 0.
        var mid = Packing.Rgba(new EngineColor(0, 0, 0, alpha * 0.8f));
        // Nine vertices per segment: one triangle from the centre to the middle ring, and two for
        // the band from there to the rim, 180 in all.
        batch.Reserve(DiscSegments * 9);
        for (var i = 0; i < DiscSegments; i++)
        {
            var a = Circle[i];
            var b = Circle[i + 1];
            var a0 = centre + (u * a.X + v * a.Y) * (radius * 0.55f);
            var b0 = centre + (u * b.X + v * b.Y) * (radius * 0.55f);
            var a1 = centre + (u * a.X + v * a.Y) * radius;
            var b1 = centre + (u * b.X + v * b.Y) * radius;
            batch.Add(centre, normal, inner, Packing.Unlit);
            batch.Add(a0, normal, mid, Packing.Unlit);
            batch.Add(b0, normal, mid, Packing.Unlit);
            batch.Add(a0, normal, mid, Packing.Unlit);
            batch.Add(a1, normal, outer, Packing.Unlit);
            batch.Add(b1, normal, outer, Packing.Unlit);
            batch.Add(a0, normal, mid, Packing.Unlit);
            batch.Add(b1, normal, outer, Packing.Unlit);
            batch.Add(b0, normal, mid, Packing.Unlit);
        }
    }

    /// <summary>Each dash (or leg) as a flat strip turned towards the camera.</summary>
    public void AppendLine(GeometryBatch batch, LineRenderer line, in ViewSetup view)
    {
        var n = line.BuildDashes(_dashes);
        if (n == 0) return;
        // A line without a material is tinted white, which leaves its own colours unchanged.
        var tint = line.sharedMaterial?.EffectiveBaseColor ?? EngineColor.White;
        batch.Reserve(n * 6);
        for (var i = 0; i < n; i++)
        {
            var d = _dashes[i];
            var along = d.end - d.start;
            var mid = (d.start + d.end) * 0.5f;
            // In an orthographic view the direction to the camera is the same everywhere; in
            // perspective it is taken from each dash's midpoint.
            var toCamera = view.Orthographic ? -view.Forward : view.Position - mid;
            var side = Vector3.Cross(along, toCamera);
            // The cross product vanishes when a dash has no length or points straight at the
            // camera. Normalising it would give NaN corners, so the camera's right stands in.
            if (side.LengthSquared() < 1e-10f) side = view.Right;
            side = Vector3.Normalize(side);
            // Width and colour are sampled at both ends by their fraction along the line, so
            // tapers and gradients carry on across the gaps between dashes. The half width goes to
            // either side.
            var w0 = line.WidthAt(d.startFraction) * 0.5f;
            var w1 = line.WidthAt(d.endFraction) * 0.5f;
            var c0 = Packing.Rgba(line.ColorAt(d.startFraction) * tint);
            var c1 = Packing.Rgba(line.ColorAt(d.endFraction) * tint);
            var nrm = Vector3.Normalize(toCamera.LengthSquared() > 0 ? toCamera : -view.Forward);
            var p0 = d.start - side * w0;
            var p1 = d.start + side * w0;
            var p2 = d.end + side * w1;
            var p3 = d.end - side * w1;
            batch.Add(p0, nrm, c0, Packing.Unlit);
            batch.Add(p1, nrm, c0, Packing.Unlit);
            batch.Add(p2, nrm, c1, Packing.Unlit);
            batch.Add(p0, nrm, c0, Packing.Unlit);
            batch.Add(p2, nrm, c1, Packing.Unlit);
            batch.Add(p3, nrm, c1, Packing.Unlit);
        }
    }

    /// <summary>
    /// Each particle as a soft six-sided blob facing the camera: full colour in the middle, clear at the rim. With a
    /// <paramref name="share"/> under 1 only that share of the particles is drawn, each one kept or left out for its
    /// whole life (chosen by its birth number), so a thinned effect does not flicker.
    /// </summary>
    public static void AppendParticles(GeometryBatch batch, ParticleSystem ps, in ViewSetup view, float share = 1f)
    {
        var particles = ps.Particles;
        if (particles.Length == 0) return;
        var tint = ps.sharedMaterial?.EffectiveBaseColor ?? EngineColor.White;
        // Particles simulated in local space grow with their object, by the mean of its absolute
        // axis scales: (2, 1, 1) gives 4/3. In other spaces the size is used as it is.
        var scale = 1f;
        if (ps.simulationSpace == ParticleSimulationSpace.Local)
        {
            var s = ps.Transform.LossyScale;
            scale = (MathF.Abs(s.X) + MathF.Abs(s.Y) + MathF.Abs(s.Z)) / 3f;
        }
        var right = view.Right;
        var up = view.Up;
        var nrm = -view.Forward;
        // Six triangles for each particle. This is an upper bound, as particles skipped below add
        // nothing.
        batch.Reserve(particles.Length * 18);
        for (var i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            var half = p.size * scale * 0.5f;
            if (half <= 0f || p.color.a <= 0.004f) continue;
            if (share < 1f && !Drawn(p, share)) continue;
            var centre = ps.WorldPosition(p);
            var c = p.color * tint;
            var inner = Packing.Rgba(c);
            // The rim keeps the tinted colour and loses only its alpha, so the blend fades out
            // without shifting towards black.
            var outer = Packing.Rgba(c.WithAlpha(0f));
            var r = right * half;
            var u = up * half;
            for (var k = 0; k < 6; k++)
            {
                var a = Hexagon[k];
                var b = Hexagon[k + 1];
                batch.Add(centre, nrm, inner, Packing.Unlit);
                batch.Add(centre + r * a.X + u * a.Y, nrm, outer, Packing.Unlit);
                batch.Add(centre + r * b.X + u * b.Y, nrm, outer, Packing.Unlit);
            }
        }
    }

    /// <summary>Whether a particle is among the drawn share: a hash of its birth number, which stays with it.</summary>
    internal static bool Drawn(in Particle p, float share)
    {
        // The multiply and shift steps scatter neighbouring serials, so the particles left out are
        // spread over the effect and not taken in runs.
        var h = p.serial * 0x9E3779B1u;
        h ^= h >> 15;
        h *= 0x2C1B3C6Du;
        h ^= h >> 12;
        // The low 16 bits give a number from 0 to 65535. A share of 0.25 keeps those below 16384,
        // and a particle kept at one share is also kept at any larger one.
        return (h & 0xFFFF) < share * 65536f;
    }

    /// <summary>A sprite's shape in its object's XY plane (or facing the camera), size units across.</summary>
    public static void AppendSprite(GeometryBatch batch, WorldSprite sprite, in ViewSetup view)
    {
        var t = sprite.Transform;
        var tint = sprite.sharedMaterial?.EffectiveBaseColor ?? EngineColor.White;
        var col = Packing.Rgba(sprite.color * tint);
        var centre = t.Position;
        // u and v reach from the centre to the shape's edge, half the size each, so the shapes
        // below are laid out in coordinates from -1 to 1.
        Vector3 u, v, nrm;
        if (sprite.billboard)
        {
            var s = t.LossyScale;
            // A billboard ignores the object's rotation and takes only the scale's magnitude, so a
            // negative scale does not mirror it.
            u = view.Right * (sprite.size.X * 0.5f * MathF.Abs(s.X));
            v = view.Up * (sprite.size.Y * 0.5f * MathF.Abs(s.Y));
            nrm = -view.Forward;
        }
        else
        {
            u = t.TransformVector(new Vector3(sprite.size.X * 0.5f, 0, 0));
            v = t.TransformVector(new Vector3(0, sprite.size.Y * 0.5f, 0));
            nrm = t.TransformDirection(-Vector3.UnitZ);
        }
        switch (sprite.shape)
        {
            case SpriteShape.Circle:
                Disc(batch, centre, u, v, nrm, col, 0f, 1f);
                break;
            case SpriteShape.Ring:
                // Thickness is a fraction of the radius: 0.2 leaves a hole out to 0.8, and 1 or
                // more closes it into a full disc.
                Disc(batch, centre, u, v, nrm, col, 1f - MathX.Clamp01(sprite.ringThickness), 1f);
                break;
            case SpriteShape.Square:
                Rect(batch, centre, u, v, nrm, col, -1, 1, -1, 1);
                break;
            case SpriteShape.Marker:
                // A point-down arrow with a round head.
                Tri(batch, centre + v * -1f, centre + u * -0.6f + v * 0.1f, centre + u * 0.6f + v * 0.1f, nrm, col);
                Disc(batch, centre + v * 0.35f, u * 0.55f, v * 0.55f, nrm, col, 0f, 1f);
                break;
            case SpriteShape.Exclamation:
                // The bar spans -0.25 to 1 in height and the dot below it -0.94 to -0.5, which
                // leaves a gap of a quarter of the half height.
                Rect(batch, centre, u, v, nrm, col, -0.18f, 0.18f, -0.25f, 1f);
                Disc(batch, centre + v * -0.72f, u * 0.22f, v * 0.22f, nrm, col, 0f, 1f);
                break;
        }
    }

    /// <summary>
    /// Inner and outer are fractions of u and v, so axes of unequal length give an ellipse. With no
    /// hole each segment needs one triangle, otherwise two, and the reservation covers the larger
    /// case.
    /// </summary>
    private static void Disc(GeometryBatch batch, Vector3 c, Vector3 u, Vector3 v, Vector3 n, uint col, float inner, float outer)
    {
        batch.Reserve(DiscSegments * 6);
        for (var i = 0; i < DiscSegments; i++)
        {
            var a = Circle[i];
            var b = Circle[i + 1];
            var a1 = c + (u * a.X + v * a.Y) * outer;
            var b1 = c + (u * b.X + v * b.Y) * outer;
            if (inner <= 0f)
            {
                Tri(batch, c, a1, b1, n, col);
                continue;
            }
            var a0 = c + (u * a.X + v * a.Y) * inner;
            var b0 = c + (u * b.X + v * b.Y) * inner;
            Tri(batch, a0, a1, b1, n, col);
            Tri(batch, a0, b1, b0, n, col);
        }
    }

    /// <summary>
    /// The bounds are multiples of u and v measured from c, so -1 to 1 on both axes covers the
    /// whole sprite.
    /// </summary>
    private static void Rect(GeometryBatch batch, Vector3 c, Vector3 u, Vector3 v, Vector3 n, uint col, float x0, float x1, float y0, float y1)
    {
        var p00 = c + u * x0 + v * y0;
        var p10 = c + u * x1 + v * y0;
        var p11 = c + u * x1 + v * y1;
        var p01 = c + u * x0 + v * y1;
        Tri(batch, p00, p10, p11, n, col);
        Tri(batch, p00, p11, p01, n, col);
    }

    private static void Tri(GeometryBatch batch, Vector3 a, Vector3 b, Vector3 c, Vector3 n, uint col)
    {
        batch.Add(a, n, col, Packing.Unlit);
        batch.Add(b, n, col, Packing.Unlit);
        batch.Add(c, n, col, Packing.Unlit);
    }

    /// <summary>
    /// Gives two unit vectors at right angles to n and to each other, provided n itself has unit
    /// length.
    /// </summary>
    private static (Vector3 u, Vector3 v) Basis(Vector3 n)
    {
        // The helper must not be parallel to n, or the cross product would be zero. For n = (0, 1,
        // 0) the X axis is used, giving u = (0, 0, 1) and v = (1, 0, 0).
        var helper = MathF.Abs(n.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        var u = Vector3.Normalize(Vector3.Cross(helper, n));
        return (u, Vector3.Cross(n, u));
    }
}
