namespace Haunt.Engine;

/// <summary>
/// The room a level has: how far from the origin an object may be placed and how big a size or scale may be.
/// Levels are tens of units across; these bounds are generous for that and keep every shape well inside
/// what the physics libraries can hold (the 3D library refuses a bounding box whose surface passes about
/// 9e15, so a 1,000-unit collider scaled by 1,000 is still fine). Content files are checked against them
/// when they are read.
/// </summary>
public static class LevelSpace
{
    /// <summary>The farthest a position may be from the origin on any axis, in world units.</summary>
    public const float MaxCoordinate = 10_000f;

    /// <summary>The largest a size (an extent, a radius, a height) may be, in world units.</summary>
    public const float MaxSize = 1_000f;

    /// <summary>The largest a scale factor may be on any axis, either way round.</summary>
    public const float MaxScale = 1_000f;
}

/// <summary>
/// The range a number setting may take in content files (each component of a vector, each item of a list).
/// A value outside it is an error naming the file and the path when the file is read.
/// </summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true)]
public class ContentRangeAttribute : Attribute
{
    public ContentRangeAttribute(float min, float max)
    {
        Min = min;
        Max = max;
    }

    public float Min { get; }
    public float Max { get; }

    /// <summary>What the range is for, in the error message ("a size").</summary>
    public virtual string What => "this setting";
}

/// <summary>A length in a level: 0 to <see cref="LevelSpace.MaxSize"/> units.</summary>
public sealed class LevelSizeAttribute : ContentRangeAttribute
{
    public LevelSizeAttribute() : base(0f, LevelSpace.MaxSize)
    {
    }

    public override string What => "a size";
}

/// <summary>A place or offset in a level: each axis within ±<see cref="LevelSpace.MaxCoordinate"/> units.</summary>
public sealed class LevelPositionAttribute : ContentRangeAttribute
{
    public LevelPositionAttribute() : base(-LevelSpace.MaxCoordinate, LevelSpace.MaxCoordinate)
    {
    }

    public override string What => "a position";
}
