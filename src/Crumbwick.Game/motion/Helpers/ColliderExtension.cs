/// <summary>Random points inside collider volumes, drawn from the engine's shared generator.</summary>
public static class ColliderExtension
{
    /// <summary>
    /// A uniformly random point inside the sphere: the object's world position plus a point of the unit
    /// ball scaled by the radius times the object's local x scale (the collider's centre offset is not added).
    /// </summary>
    public static Vector3 RandomPointInSphere(this SphereCollider sphere) =>
        sphere.Transform.Position + (Rng.InsideUnitSphere * (sphere.Radius * sphere.Transform.LocalScale.X));

    /// <summary>Each coordinate drawn uniformly between the box's minimum and maximum, x first, then y, then z.</summary>
    public static Vector3 RandomPointInBounds(this Bounds bounds)
    {
        var x = Rng.Range(bounds.Min.X, bounds.Max.X);
        var y = Rng.Range(bounds.Min.Y, bounds.Max.Y);
        var z = Rng.Range(bounds.Min.Z, bounds.Max.Z);
        return new Vector3(x, y, z);
    }
}
