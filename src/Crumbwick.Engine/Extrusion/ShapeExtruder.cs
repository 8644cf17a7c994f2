using System.Numerics;
using Crumbwick.Engine.Scenes;

namespace Crumbwick.Engine.Extrusion;

/// <summary>
/// Sweeps a <see cref="CrossSection"/> along the <see cref="Spline"/> on the same object: it decides where
/// along the curve the tube has a ring and how each ring is turned; the <see cref="VolumeMeshBuilder"/>
/// turns the rings into triangles.
/// <para>
/// The curve passes through every control point (a centripetal Catmull-Rom spline, which neither
/// overshoots nor loops where points bunch up). Rings sit on a grid of the distance along the tube,
/// <see cref="RingSpacing"/> × the scaled outline radius apart, halved (up to <see cref="MaxRefinement"/>
/// times) where the tube bends sharply, so a straight run costs few triangles and a corner stays round.
/// Because the grid is measured from <see cref="Spline.StartDistance"/>, two splines holding the same
/// points place the same rings there, whatever came before.
/// </para>
/// <para>
/// A ring's up is the reference up (<see cref="ReferenceUp"/>, in the spline's space) made square to the
/// tube, optionally blended with the control points' own up (<see cref="ControlPointUpWeight"/>; turning
/// a point about the tube then rolls the outline there). A tube lying on a tray keeps its crest on top
/// through every turn, and a tube that rises or falls rolls only as much as it bends. Where the tube runs
/// straight along the up (a falling stream) the previous ring's up is carried on, and an outline that
/// looks the same turned half round never spins through half a turn where the stream swings past the
/// vertical. Away from the vertical a ring's frame depends only on the curve around it, so two tubes
/// through the same points agree ring for ring.
/// </para>
/// </summary>
public sealed class ShapeExtruder : Component
{
    /// <summary>Rings in one segment at most, whatever its length.</summary>
    internal const int MaxRingsPerSegment = 48;

    private CrossSection _shape = CrossSection.Circle();
    private float _scale = 1f;
    private float _ringSpacing = 0.5f;
    private float _maxRingAngle = 10f;
    private float _controlPointUpWeight;
    private int _maxRefinement = 2;
    private float _endInset;
    private Vector3 _referenceUp = Vector3.UnitY;
    private VolumeMeshBuilder? _builder;

    /// <summary>Counts changes of the settings (a rebuilt tube depends on them).</summary>
    public int Version { get; private set; }

    public CrossSection Shape
    {
        get => _shape;
        set => Set(ref _shape, value ?? throw new ArgumentNullException(nameof(value)));
    }

    /// <summary>Scale of the cross-section (1: the outline's own size). Changing it rebuilds the tube.</summary>
    public float Scale
    {
        get => _scale;
        set => Set(ref _scale, float.IsFinite(value) ? MathF.Abs(value) : 1f);
    }

    /// <summary>Distance between rings on a straight run, in scaled outline radii (0.05 or more).</summary>
    public float RingSpacing
    {
        get => _ringSpacing;
        set => Set(ref _ringSpacing, float.IsFinite(value) ? MathF.Max(0.05f, value) : 0.5f);
    }

    /// <summary>Degrees the tube may turn between two rings before the spacing is halved (1 or more).</summary>
    public float MaxRingAngle
    {
        get => _maxRingAngle;
        set => Set(ref _maxRingAngle, float.IsFinite(value) ? Math.Clamp(value, 1f, 90f) : 10f);
    }

    /// <summary>How many times the ring spacing may be halved in a bend (0…4).</summary>
    public int MaxRefinement
    {
        get => _maxRefinement;
        set => Set(ref _maxRefinement, Math.Clamp(value, 0, 4));
    }

    /// <summary>
    /// How much smaller the first and last rings (and so the caps) are, as a fraction (0…0.25). Where two
    /// tubes overlap end to end, a slightly smaller end stays inside the other tube instead of showing
    /// through its surface.
    /// </summary>
    public float EndInset
    {
        get => _endInset;
        set => Set(ref _endInset, float.IsFinite(value) ? Math.Clamp(value, 0f, 0.25f) : 0f);
    }

    /// <summary>0: rings follow the reference up only; 1: they follow the control points' up only.</summary>
    public float ControlPointUpWeight
    {
        get => _controlPointUpWeight;
        set => Set(ref _controlPointUpWeight, float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f);
    }

    /// <summary>The up rings lean towards, in the spline object's space (normalised; zero is refused).</summary>
    public Vector3 ReferenceUp
    {
        get => _referenceUp;
        set
        {
            var n = VectorMath.Normalized(value);
            Set(ref _referenceUp, n == Vector3.Zero ? Vector3.UnitY : n);
        }
    }

    /// <summary>Scaled radius of the outline: the size the ring spacing is measured in.</summary>
    public float ScaledRadius => _shape.Radius * _scale;

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }

        field = value;
        Version++;
        if (_builder == null || _builder.IsDestroyed)
        {
            _builder = SceneObject.GetComponent<VolumeMeshBuilder>();
        }

        _builder?.MarkDirty();
    }

    /// <summary>
    /// Appends the rings of segment <paramref name="i"/> (from point i up to, not including, point i + 1;
    /// the last segment also gets the ring at its end) to <paramref name="rings"/>. The first segment
    /// starts with a ring at point 0. Points are those gathered by <see cref="Gather"/>.
    /// </summary>
    internal void SampleSegment(ReadOnlySpan<TubePoint> points, int i, List<TubeRing> rings, ref Vector3 lastNormal)
    {
        var n = points.Length;
        var a = points[i];
        var b = points[i + 1];
        var p1 = a.Position;
        var p2 = b.Position;
        var p0 = i > 0 ? points[i - 1].Position : p1 + p1 - p2;
        var p3 = i + 2 < n ? points[i + 2].Position : p2 + p2 - p1;
        CentripetalTangents(p0, p1, p2, p3, out var m1, out var m2);

        if (i == 0)
        {
            rings.Add(MakeRing(p1, m1, p2 - p1, a, b, 0f, ref lastNormal, 1f - _endInset));
        }

        var step = RingStep(points, i);
        var length = b.Distance - a.Distance;
        if (length > 0)
        {
            // Grid positions are multiples of the step, computed afresh so that every tube agrees on them;
            // a segment takes those from its start up to, not including, its end.
            var first = Math.Ceiling(a.Distance / step);
            for (var c = 0; c < MaxRingsPerSegment; c++)
            {
                var g = (first + c) * step;
                if (g >= b.Distance - (1e-6 * step))
                {
                    break;
                }

                if (i == 0 && g - a.Distance < 1e-6 * step)
                {
                    continue;
                }

                var f = (float)((g - a.Distance) / length);
                Hermite(p1, m1, p2, m2, f, out var position, out var derivative);
                rings.Add(MakeRing(position, derivative, p2 - p1, a, b, f, ref lastNormal));
            }
        }

        if (i + 2 == n)
        {
            rings.Add(MakeRing(p2, m2, p2 - p1, a, b, 1f, ref lastNormal, 1f - _endInset));
        }
    }

    /// <summary>Reads the spline's points in the spline object's space, dropping points that repeat the previous one.</summary>
    internal static void Gather(Spline spline, List<TubePoint> into)
    {
        into.Clear();
        var distance = spline.StartDistance;
        var points = spline.ControlPoints;
        for (var k = 0; k < points.Count; k++)
        {
            var t = points[k];
            var position = t.LocalPosition;
            if (into.Count > 0)
            {
                var last = into[^1];
                var gap = Vector3.Distance(last.Position, position);
                if (gap * gap < 1e-8f)
                {
                    continue;
                }

                distance += gap;
            }

            var scale = t.LocalScale;
            var up = Vector3.Transform(Vector3.UnitY, t.LocalRotation);
            into.Add(new TubePoint(t, t.Version, position, up, new Vector2(Positive(scale.X), Positive(scale.Y)), distance));
        }
    }

    /// <summary>The distance between rings in segment i: the grid step, halved where the tube bends at either end of the segment.</summary>
    internal double RingStep(ReadOnlySpan<TubePoint> points, int i)
    {
        double spacing = MathF.Max(1e-4f, _ringSpacing * ScaledRadius);
        var level = Math.Max(Refinement(points, i, spacing), Refinement(points, i + 1, spacing));
        var step = spacing / (1 << level);
        var length = points[i + 1].Distance - points[i].Distance;

        // A very long segment keeps a bounded number of rings (a coarser step, still a power of two of the grid).
        while (length / step > MaxRingsPerSegment && step < length)
        {
            step *= 2;
        }

        return step;
    }

    private int Refinement(ReadOnlySpan<TubePoint> points, int j, double spacing)
    {
        if (j <= 0 || j >= points.Length - 1)
        {
            return 0;
        }

        var inDir = points[j].Position - points[j - 1].Position;
        var outDir = points[j + 1].Position - points[j].Position;
        var angle = VectorMath.Angle(inDir, outDir);
        var chord = 0.5 * ((points[j].Distance - points[j - 1].Distance) + (points[j + 1].Distance - points[j].Distance));
        if (chord <= 0)
        {
            return 0;
        }

        // Degrees turned over one grid step at this point's curvature.
        var perStep = angle / chord * spacing;
        var level = 0;
        while (level < _maxRefinement && perStep > _maxRingAngle)
        {
            perStep /= 2;
            level++;
        }

        return level;
    }

    private TubeRing MakeRing(Vector3 position, Vector3 derivative, Vector3 chord, in TubePoint a, in TubePoint b, float f, ref Vector3 lastNormal, float size = 1f)
    {
        var tangent = VectorMath.Normalized(derivative);
        if (tangent == Vector3.Zero)
        {
            tangent = VectorMath.Normalized(chord);
        }

        if (tangent == Vector3.Zero)
        {
            tangent = Vector3.UnitZ;
        }

        var pointUp = Vector3.Lerp(a.Up, b.Up, f);
        var w = _controlPointUpWeight;
        var raw = ((1f - w) * Square(_referenceUp, tangent)) + (w * Square(pointUp, tangent));

        // An outline that looks the same turned half round may take either sign of its up: keep the one
        // nearer the previous ring's, so a stream swinging through the vertical does not spin its ridges.
        if (_shape.IsPointSymmetric && Vector3.Dot(raw, lastNormal) < 0f)
        {
            raw = -raw;
        }

        // Where the tube runs (almost) along the up, that up says little: the previous ring's up is carried
        // on instead (turned square to the tube, so the stream rolls only as much as it bends), blending
        // back to the reference between about 9 and 30 degrees away from it.
        var upward = VectorMath.Normalized(raw);
        var carried = VectorMath.Normalized(Square(lastNormal, tangent));
        var alpha = SmoothStep(0.15f, 0.5f, raw.Length());
        var normal = VectorMath.Normalized((alpha * upward) + ((1f - alpha) * carried));
        if (normal == Vector3.Zero)
        {
            normal = upward != Vector3.Zero ? upward : carried;
        }

        if (normal == Vector3.Zero)
        {
            normal = VectorMath.Normalized(Square(MathF.Abs(tangent.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ, tangent));
        }

        lastNormal = normal;
        var scale = Vector2.Lerp(a.Scale, b.Scale, f) * (_scale * size);
        var distance = (float)(a.Distance + ((b.Distance - a.Distance) * f));
        return new TubeRing(position, tangent, normal, Vector3.Cross(normal, tangent), scale, distance);
    }

    private static float SmoothStep(float from, float to, float x)
    {
        var t = Math.Clamp((x - from) / (to - from), 0f, 1f);
        return t * t * (3f - (2f * t));
    }

    /// <summary>The part of v square to the unit vector t.</summary>
    private static Vector3 Square(Vector3 v, Vector3 t) => v - (Vector3.Dot(v, t) * t);

    private static float Positive(float s) => MathF.Max(MathF.Abs(s), 1e-4f);

    /// <summary>
    /// Tangents at p1 and p2 of the centripetal Catmull-Rom segment from p1 to p2 (knots spaced by the
    /// square root of the chord lengths), for a cubic Hermite over a parameter 0…1.
    /// </summary>
    internal static void CentripetalTangents(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, out Vector3 m1, out Vector3 m2)
    {
        var d01 = MathF.Max(MathF.Sqrt(Vector3.Distance(p0, p1)), 1e-4f);
        var d12 = MathF.Max(MathF.Sqrt(Vector3.Distance(p1, p2)), 1e-4f);
        var d23 = MathF.Max(MathF.Sqrt(Vector3.Distance(p2, p3)), 1e-4f);
        m1 = d12 * (((p1 - p0) / d01) - ((p2 - p0) / (d01 + d12)) + ((p2 - p1) / d12));
        m2 = d12 * (((p2 - p1) / d12) - ((p3 - p1) / (d12 + d23)) + ((p3 - p2) / d23));
    }

    internal static void Hermite(Vector3 p1, Vector3 m1, Vector3 p2, Vector3 m2, float t, out Vector3 position, out Vector3 derivative)
    {
        var t2 = t * t;
        var t3 = t2 * t;
        position = (((2 * t3) - (3 * t2) + 1) * p1) + ((t3 - (2 * t2) + t) * m1) + (((-2 * t3) + (3 * t2)) * p2) + ((t3 - t2) * m2);
        derivative = (((6 * t2) - (6 * t)) * p1) + (((3 * t2) - (4 * t) + 1) * m1) + (((-6 * t2) + (6 * t)) * p2) + (((3 * t2) - (2 * t)) * m2);
    }
}

/// <summary>A control point as the tube sees it: its transform (and version, for reuse), position, up and cross-section scale in the spline's space, and the distance along the tube.</summary>
internal readonly record struct TubePoint(Transform Source, int SourceVersion, Vector3 Position, Vector3 Up, Vector2 Scale, double Distance);

/// <summary>One ring of a tube: centre, frame (tangent along the tube, normal up, binormal right), cross-section scale and distance along the tube.</summary>
internal readonly record struct TubeRing(Vector3 Position, Vector3 Tangent, Vector3 Normal, Vector3 Binormal, Vector2 Scale, float Distance);
