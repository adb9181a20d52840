using System.Numerics;

namespace Haunt.Engine;

/// <summary>
/// The built-in shapes, centred on the object's origin, in the sizes level designers know:
/// cube 1 × 1 × 1; sphere 1 across; capsule and cylinder 1 across and 2 tall; cone 1 across and 1 tall
/// (tip up); plane 10 × 10 in XZ facing up; quad 1 × 1 in XY facing −Z (towards a camera looking down +Z).
/// </summary>
public enum PrimitiveMesh
{
    None,
    Cube,
    Sphere,
    Capsule,
    Cylinder,
    Cone,
    Plane,
    Quad,
}

public static class PrimitiveMeshes
{
    /// <summary>Half the size of each shape along each local axis.</summary>
    public static Vector3 HalfExtents(PrimitiveMesh mesh) => mesh switch
    {
        PrimitiveMesh.Cube => new Vector3(0.5f),
        PrimitiveMesh.Sphere => new Vector3(0.5f),
        PrimitiveMesh.Capsule => new Vector3(0.5f, 1f, 0.5f),
        PrimitiveMesh.Cylinder => new Vector3(0.5f, 1f, 0.5f),
        PrimitiveMesh.Cone => new Vector3(0.5f, 0.5f, 0.5f),
        PrimitiveMesh.Plane => new Vector3(5f, 0f, 5f),
        PrimitiveMesh.Quad => new Vector3(0.5f, 0.5f, 0f),
        _ => Vector3.Zero,
    };
}
