using Crumbwick.Engine.Rendering;

namespace QZGameplay
{
    /// <summary>
    /// A piecewise cubic Bezier curve in the local space of its object. Every third point is a knot on
    /// the curve; the two points between neighbouring knots are handles. Each knot has a handle mode that
    /// keeps its two handles free, aligned or mirrored. The curve is evaluated by a parameter t in 0…1
    /// over all segments, optionally remapped so that equal steps of t cover about equal arc length.
    /// </summary>
    public class Spline : Behaviour
    {
        /// <summary>How the two handles of a knot are kept in step when one of them moves.</summary>
        public enum BezierControlPointMode
        {
            Free = 0,
            Aligned = 1,
            Mirrored = 2,
        }

        /// <summary>All points in local space: knot, handle, handle, knot, …</summary>
        public List<Vector3>? m_points = DefaultPoints();

        /// <summary>One mode per knot.</summary>
        public BezierControlPointMode[] m_modes = { BezierControlPointMode.Free, BezierControlPointMode.Free };

        public bool m_loop;
        public bool m_distributedEvaluation;
        public bool m_isInWorldSpace;

        // Editor display settings; the runtime only hands them out.
        public bool m_showDirection;
        public bool m_renderWhenNotSelected;
        public Color m_directionColour = Color.Green;
        public int m_stepsPerCurve = 10;
        public float m_directionScale = 0.5f;

        /// <summary>Each segment's share of the total length, computed when the component wakes.</summary>
        private float[]? m_segmentDistribution;

        public int ControlPointCount => Points.Count;

        public int CurveCount => (Points.Count - 1) / 3;

        /// <summary>The point list itself. Setting it also fits the mode array to the new number of knots.</summary>
        public List<Vector3> Points
        {
            get
            {
                if (m_points == null || m_points.Count == 0)
                {
                    Reset();
                }

                return m_points!;
            }
            set
            {
                m_points = value;
                FitModes();
            }
        }

        public bool Loop
        {
            get => m_loop;
            set
            {
                m_loop = value;
                if (value)
                {
                    m_modes[^1] = m_modes[0];

                    // Point 0 is re-set where it already is (in local space, whatever the spline's space),
                    // which copies it onto the closing knot, moves nothing else and enforces its mode.
                    SetLocalControlPoint(0, Points[0]);
                }
            }
        }

        protected override void Awake()
        {
            InitSpline();
            CalculateDistribution();
        }

        public bool IsInWorldSpace() => m_isInWorldSpace;

        /// <summary>Gives a spline without points the default straight segment, and every knot a mode.</summary>
        public void InitSpline()
        {
            if (m_points == null || m_points.Count == 0)
            {
                Reset();
            }

            FitModes();
        }

        /// <summary>The straight segment (1,0,0) → (4,0,0) with free handles.</summary>
        public void Reset()
        {
            m_points = DefaultPoints();
            m_modes = new[] { BezierControlPointMode.Free, BezierControlPointMode.Free };
        }

        /// <summary>The stored point (local space, also for a spline evaluated in world space).</summary>
        public Vector3 GetControlPoint(int index) => Points[index];

        /// <summary>
        /// Moves a point (given in world space when the spline works in world space). A knot carries its
        /// handles along; then the knot's handle mode is enforced.
        /// </summary>
        public void SetControlPoint(int index, Vector3 point)
        {
            if (m_isInWorldSpace)
            {
                point = Transform.InverseTransformPoint(point);
            }

            SetLocalControlPoint(index, point);
        }

        public BezierControlPointMode GetControlPointMode(int index) => m_modes[(index + 1) / 3];

        public void SetControlPointMode(int index, BezierControlPointMode mode)
        {
            var modeIndex = (index + 1) / 3;
            m_modes[modeIndex] = mode;
            if (m_loop)
            {
                if (modeIndex == 0)
                {
                    m_modes[^1] = mode;
                }
                else if (modeIndex == m_modes.Length - 1)
                {
                    m_modes[0] = mode;
                }
            }

            EnforceMode(index);
        }

        /// <summary>
        /// Re-establishes the handle mode of the knot that point <paramref name="index"/> belongs to: the
        /// handle on the other side of the knot from the edited one is turned to line up with it (aligned:
        /// keeping its own length) or mirrored exactly. The ends of an open curve keep free handles.
        /// </summary>
        public void EnforceMode(int index)
        {
            var points = Points;
            var modeIndex = (index + 1) / 3;
            var mode = m_modes[modeIndex];
            if (mode == BezierControlPointMode.Free || (!m_loop && (modeIndex == 0 || modeIndex == CurveCount)))
            {
                return;
            }

            var middle = modeIndex * 3;
            int fixedIndex, enforcedIndex;
            if (index <= middle)
            {
                fixedIndex = middle - 1;
                enforcedIndex = middle + 1;
            }
            else
            {
                fixedIndex = middle + 1;
                enforcedIndex = middle - 1;
            }

            fixedIndex = WrapHandle(fixedIndex, points.Count);
            enforcedIndex = WrapHandle(enforcedIndex, points.Count);

            var knot = points[middle];
            var tangent = knot - points[fixedIndex];
            if (mode == BezierControlPointMode.Aligned)
            {
                tangent = VectorMath.Normalized(tangent) * Vector3.Distance(knot, points[enforcedIndex]);
            }

            points[enforcedIndex] = knot + tangent;
        }

        /// <summary>The point on the curve at t (remapped by arc length when distributed evaluation is on), in world space when the spline works in world space.</summary>
        public Vector3 GetPoint(float t)
        {
            var point = GetPointInternal(t, m_distributedEvaluation);
            return m_isInWorldSpace ? Transform.TransformPoint(point) : point;
        }

        /// <summary>The local-space point on the curve at t.</summary>
        public Vector3 GetPointInternal(float t, bool distributedEvaluation)
        {
            var u = t < 1f && distributedEvaluation ? DistributeParameter(t) : t;
            var (first, local) = SelectSegment(u);
            var points = Points;
            return GetPoint(points[first], points[first + 1], points[first + 2], points[first + 3], local);
        }

        /// <summary>
        /// The derivative of the curve at t (never remapped by arc length). It is a direction: for a spline
        /// that works in world space it is turned and scaled with the object, otherwise it is local.
        /// </summary>
        public Vector3 GetVelocity(float t)
        {
            var (first, local) = SelectSegment(t);
            var points = Points;
            var derivative = GetFirstDerivative(points[first], points[first + 1], points[first + 2], points[first + 3], local);
            return m_isInWorldSpace ? Transform.TransformVector(derivative) : derivative;
        }

        /// <summary>
        /// Splits segment <paramref name="knotIndex"/> − 1 with a new knot at the midpoint of its end knots
        /// and handles one unit either side of it along x. Knot 0 and indices past the last knot do nothing.
        /// </summary>
        public void AddPointAtIndex(int knotIndex)
        {
            var points = Points;
            if (knotIndex <= 0 || knotIndex * 3 > points.Count)
            {
                return;
            }

            var end = knotIndex * 3;
            var middle = (points[end - 3] + points[end]) * 0.5f;
            points.InsertRange(end - 1, new[] { middle - Vector3.UnitX, middle, middle + Vector3.UnitX });

            // The mode array grows at its end, the new last entry copying the old last one.
            Array.Resize(ref m_modes, m_modes.Length + 1);
            m_modes[^1] = m_modes[^2];

            EnforceMode(points.Count - 4);
            if (m_loop)
            {
                points[^1] = points[0];
                m_modes[^1] = m_modes[0];
                EnforceMode(0);
            }
        }

        /// <summary>Arc length between two parameters in local units, summed over about <paramref name="accuracy"/> straight steps.</summary>
        public float GetLengthApproximately(float startNormalizedT, float endNormalizedT, float accuracy = 50)
        {
            var step = AccuracyToStepSize(accuracy);
            var start = MathF.Max(0f, MathF.Min(startNormalizedT, endNormalizedT));
            var end = MathF.Min(1f, MathF.Max(startNormalizedT, endNormalizedT));
            step = (end - start) * step;

            var previous = GetPointInternal(start, false);
            var sum = 0f;
            var x = start + step;
            while (x < end)
            {
                var point = GetPointInternal(x, false);
                sum += Vector3.Distance(point, previous);
                previous = point;
                var next = x + step;
                if (!(next > x))
                {
                    // A range too short for the step to register in x; the last distance below closes it.
                    break;
                }

                x = next;
            }

            return sum + Vector3.Distance(previous, GetPointInternal(end, false));
        }

        /// <summary>The sampled curve point nearest to <paramref name="worldPos"/> (t = 1 itself is not sampled; the earliest sample wins ties).</summary>
        public Vector3 FindClosestPoint(Vector3 worldPos, out float normalizedT, float accuracy = 100)
        {
            normalizedT = -1f;
            var step = AccuracyToStepSize(accuracy);
            var best = float.PositiveInfinity;
            var result = Vector3.Zero;
            for (var x = 0f; x < 1f; x += step)
            {
                var point = GetPoint(x);
                var distance = Vector3.DistanceSquared(worldPos, point);
                if (distance < best)
                {
                    best = distance;
                    normalizedT = x;
                    result = point;
                }
            }

            return result;
        }

        /// <summary>The parameter step for an accuracy: 0.2 for none, otherwise 1 / accuracy kept within 0.001…0.2.</summary>
        public float AccuracyToStepSize(float accuracy) => accuracy <= 0f ? 0.2f : Math.Clamp(1f / accuracy, 0.001f, 0.2f);

        /// <summary>
        /// Stores each segment's share of the total length (called when the component wakes; later edits
        /// of the points keep the old shares). A curve of no length gives every segment an equal share.
        /// </summary>
        public void CalculateDistribution()
        {
            var count = CurveCount;
            var distribution = new float[count];
            var total = GetLengthApproximately(0f, 1f, 100);
            var segment = 1f / count;
            for (var j = 0; j < count; j++)
            {
                distribution[j] = total > 0f
                    ? GetLengthApproximately(segment * j, segment * (j + 1), 100) / total
                    : segment;
            }

            m_segmentDistribution = distribution;
        }

        public bool ShowDirection() => m_showDirection;

        public bool RenderWhenNotSelected() => m_renderWhenNotSelected;

        public Color GetDirectionColour() => m_directionColour;

        public float GetDirectionScale() => m_directionScale;

        public int GetDirectionStepSize() => m_stepsPerCurve;

        /// <summary>Quadratic Bezier point, t clamped to 0…1.</summary>
        public static Vector3 GetPoint(Vector3 p0, Vector3 p1, Vector3 p2, float t)
        {
            return Bezier.Quadratic(p0, p1, p2, VectorMath.Clamp01(t));
        }

        /// <summary>Quadratic Bezier derivative (t not clamped).</summary>
        public static Vector3 GetFirstDerivative(Vector3 p0, Vector3 p1, Vector3 p2, float t) =>
            (2f * (1f - t) * (p1 - p0)) + (2f * t * (p2 - p1));

        /// <summary>Cubic Bezier point, t clamped to 0…1.</summary>
        public static Vector3 GetPoint(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
        {
            return Bezier.Cubic(p0, p1, p2, p3, VectorMath.Clamp01(t));
        }

        /// <summary>Cubic Bezier derivative, t clamped to 0…1.</summary>
        public static Vector3 GetFirstDerivative(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
        {
            t = VectorMath.Clamp01(t);
            var a = 1f - t;
            return (3f * a * a * (p1 - p0)) + (6f * a * t * (p2 - p1)) + (3f * t * t * (p3 - p2));
        }

        private static List<Vector3> DefaultPoints() => new() { new(1f, 0f, 0f), new(2f, 0f, 0f), new(3f, 0f, 0f), new(4f, 0f, 0f) };

        /// <summary>Handle indices next to a loop's seam wrap across it (the last point repeats the first).</summary>
        private static int WrapHandle(int index, int count)
        {
            if (index < 0)
            {
                return count - 2;
            }

            return index >= count ? 1 : index;
        }

        private void SetLocalControlPoint(int index, Vector3 point)
        {
            var points = Points;
            var count = points.Count;
            if (index % 3 == 0)
            {
                var delta = point - points[index];
                if (m_loop && index == 0)
                {
                    points[1] += delta;
                    points[count - 2] += delta;
                    points[count - 1] = point;
                }
                else if (m_loop && index == count - 1)
                {
                    points[0] = point;
                    points[1] += delta;
                    points[index - 1] += delta;
                }
                else
                {
                    if (index > 0)
                    {
                        points[index - 1] += delta;
                    }

                    if (index + 1 < count)
                    {
                        points[index + 1] += delta;
                    }
                }
            }

            points[index] = point;
            EnforceMode(index);
        }

        /// <summary>First point index of the segment that parameter u falls in, and the parameter inside it.</summary>
        private (int First, float Local) SelectSegment(float u)
        {
            var count = Points.Count;
            if (u >= 1f)
            {
                return (count - 4, 1f);
            }

            u = u > 0f ? u : 0f;
            var s = u * CurveCount;
            var segment = Math.Min((int)s, CurveCount - 1);
            return (segment * 3, s - segment);
        }

        /// <summary>
        /// Maps t to the plain parameter so that equal steps of t cover equal shares of length: t finds
        /// the first segment whose cumulative share reaches it and is placed linearly inside it. When the
        /// shares add up to less than t the last segment is used.
        /// </summary>
        private float DistributeParameter(float t)
        {
            var count = CurveCount;
            if (m_segmentDistribution == null || m_segmentDistribution.Length != count)
            {
                // Never computed (evaluated before waking) or stale after knots were added.
                CalculateDistribution();
            }

            var shares = m_segmentDistribution!;
            var b = 1f / count;
            var cumulative = shares[0];
            var j = 0;
            var u = b * Fraction(t, shares[0]);
            while (cumulative < t && j < count - 1)
            {
                j++;
                u = (b * j) + (b * Fraction(t - cumulative, shares[j]));
                cumulative += shares[j];
            }

            return u;
        }

        /// <summary>How far into a segment of the given share a remaining parameter lies; a segment of no length is passed at once.</summary>
        private static float Fraction(float remaining, float share) => share > 0f ? remaining / share : (remaining > 0f ? 1f : 0f);

        private void FitModes()
        {
            var needed = CurveCount + 1;
            if (needed > 0 && m_modes.Length != needed)
            {
                var old = m_modes.Length;
                Array.Resize(ref m_modes, needed);
                for (var i = old; i < needed; i++)
                {
                    m_modes[i] = BezierControlPointMode.Free;
                }
            }
        }
    }
}
