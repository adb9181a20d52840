using System.Numerics;
using Haunt.Engine;

namespace Haunt.Desktop.Rendering;

/// <summary>
/// The drawn placement of every renderer under a posed model: its real world matrix carried through the
/// model's pose (a turn about the model's feet and a small offset, in the model's own space).
/// </summary>
internal sealed class PoseOffsets
{
    private readonly Dictionary<Transform, Matrix4x4> _byRoot = new();

    public void Collect(GameWorld world)
    {
        _byRoot.Clear();
        var poses = world.Rendering.Poses;
        for (var i = 0; i < poses.Count; i++)
        {
            var p = poses[i];
            var (offset, rotation) = p.Evaluate();
            if (offset == Vector3.Zero && rotation.IsIdentity) continue;
            var root = p.Transform.LocalToWorldMatrix;
            if (!Matrix4x4.Invert(root, out var inv)) continue;
            var local = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(offset);
            _byRoot[p.Transform] = inv * local * root;
        }
    }

    /// <summary>The matrix to draw a transform with: posed when one of its ancestors (or itself) is posed.</summary>
    public Matrix4x4 WorldMatrix(Transform t)
    {
        var m = t.LocalToWorldMatrix;
        if (_byRoot.Count == 0) return m;
        for (var a = t; a != null; a = a.Parent)
            if (_byRoot.TryGetValue(a, out var pose)) return m * pose;
        return m;
    }
}
