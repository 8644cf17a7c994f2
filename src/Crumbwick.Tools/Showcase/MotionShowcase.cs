using Crumbwick.Engine.Rendering;
using QZGameplay;

namespace Crumbwick.Tools.Showcase
{
    /// <summary>
    /// A small rig that shows the motion kit working together: an S-shaped two-segment spline drawn as a
    /// line, markers placed along it facing its direction, and a ball that runs along it and back for
    /// ever. The spline lies in the xy plane around the rig's origin; build the rig at the world origin
    /// (the placer puts its markers at the spline's points taken as world positions) and look at it along +z.
    /// </summary>
    public static class MotionShowcase
    {
        public const string TEMPLATE_PATH = "Motion/SplineShowcase";
        public const string MARKER_PATH = "Motion/SplineMarker";
        public const int MARKER_COUNT = 6;
        public const float RUN_DURATION = 4f;

        /// <summary>Registers the rig and the marker it places.</summary>
        public static void Register(TemplateRegistry templates)
        {
            templates.Register(MARKER_PATH, BuildMarker);
            templates.Register(TEMPLATE_PATH, () => Build(templates.Load(MARKER_PATH)!));
        }

        /// <summary>Builds the rig (call it inside a scene or template build, so its components wake together).</summary>
        public static SceneObject Build(Template marker)
        {
            var root = new SceneObject("SplineShowcase");

            var spline = root.AddComponent<Spline>();
            spline.Points = new List<Vector3>
            {
                new(-3f, 0f, 0f), new(-2f, 2f, 0f), new(-1f, 2f, 0f),
                new(0f, 0f, 0f),
                new(1f, -2f, 0f), new(2f, -2f, 0f), new(3f, 0f, 0f),
            };
            spline.SetControlPointMode(3, Spline.BezierControlPointMode.Mirrored);
            spline.m_distributedEvaluation = true;

            var drawer = root.AddComponent<SplineDrawer>();
            drawer.m_spline = spline;
            drawer.m_accuracy = 100f;
            drawer.m_lineMat = new Material(Material.Unlit) { Name = "SplineLine", Color = new Color(0.95f, 0.75f, 0.35f) };
            drawer.m_lineCurve = AnimationCurve.Linear(0f, 0.08f, 1f, 0.08f);

            var placer = root.AddComponent<SplinePlacer>();
            placer.m_spline = spline;
            placer.m_density = MARKER_COUNT;
            placer.m_objectToSpawn = marker;
            placer.m_faceDirection = true;
            placer.m_rotationDirection = SplinePlacer.DirectionVector.FORWARD;

            var ball = new SceneObject("Runner");
            ball.Transform.SetParent(root.Transform, false);
            ball.AddComponent<MeshFilter>().Mesh = MeshBuilder.Sphere(0.25f);
            ball.AddComponent<MeshRenderer>().SharedMaterial = new Material { Name = "Runner", Color = new Color(0.85f, 0.3f, 0.35f) };
            var run = ball.AddComponent<PatternMovement>();
            run.m_type = PatternMovement.TYPE.SPLINE;
            run.m_spline = spline;
            run.m_duration = RUN_DURATION;
            run.m_loops = -1;
            run.m_pingpong = true;
            run.m_curve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
            run.m_playAtStart = true;
            run.m_orientateToSplineDirection = true;
            run.m_rotationDirectionVector = PatternMovement.DirectionVector.UP;

            return root;
        }

        private static SceneObject BuildMarker()
        {
            var marker = new SceneObject("SplineMarker");
            marker.Transform.LocalScale = new Vector3(0.15f, 0.15f, 0.3f);
            marker.AddComponent<MeshFilter>().Mesh = MeshBuilder.Cube();
            marker.AddComponent<MeshRenderer>().SharedMaterial = new Material { Name = "SplineMarker", Color = new Color(0.4f, 0.6f, 0.9f) };
            return marker;
        }
    }
}
