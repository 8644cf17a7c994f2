using System.Numerics;

namespace Crumbwick.Engine;

/// <summary>A half-line from an origin along a direction (normalised when made through the constructor).</summary>
public readonly record struct Ray
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        Direction = VectorMath.Normalized(direction);
    }

    public Vector3 Origin { get; init; }

    public Vector3 Direction { get; init; }

    public Vector3 GetPoint(float distance) => Origin + (Direction * distance);
}
