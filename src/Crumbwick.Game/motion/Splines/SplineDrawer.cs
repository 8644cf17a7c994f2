using Crumbwick.Engine.Rendering;

namespace QZGameplay
{
    /// <summary>Draws a <see cref="Spline"/> as a polyline of evenly spaced parameter samples, optionally refreshed every physics step.</summary>
    public class SplineDrawer : Behaviour
    {
        public bool m_updateInRealtime;
        public Spline? m_spline;

        /// <summary>Optional template of a line object; without one a plain line renderer is made.</summary>
        public Template? m_lineRenderTemplate;
        public Material? m_lineMat;
        public AnimationCurve? m_lineCurve;

        /// <summary>Samples per spline: ⌊accuracy⌋ + 1 points from t = 0 to t = 1.</summary>
        public float m_accuracy = 100f;

        private LineRenderer? m_lr;

        public LineRenderer? LineRender => m_lr;

        protected override void Start()
        {
            if (m_spline == null)
            {
                Log.Error("Spline is null");
                return;
            }

            if (m_lineRenderTemplate != null)
            {
                var copy = m_lineRenderTemplate.Instantiate(Transform);
                m_lr = copy.GetComponent<LineRenderer>();
                if (m_lr != null)
                {
                    Fill();
                }
            }
            else
            {
                var lineObject = new SceneObject("LineRender");
                lineObject.Transform.SetParent(Transform, false);
                m_lr = lineObject.AddComponent<LineRenderer>();
                Fill();
                if (m_lineMat != null)
                {
                    m_lr.SharedMaterial = m_lineMat;
                }

                m_lr.WidthCurve = m_lineCurve;
            }
        }

        protected override void FixedUpdate()
        {
            if (m_updateInRealtime)
            {
                Fill();
            }
        }

        /// <summary>Samples the spline at t = 0, 1/a, 2/a, … (a = accuracy, t summed step by step) into the line.</summary>
        private void Fill()
        {
            if (m_lr == null || m_spline == null || !(m_accuracy >= 0f) || !float.IsFinite(m_accuracy))
            {
                return;
            }

            var points = new List<Vector3>();
            var step = 1f / m_accuracy;
            var t = 0f;
            for (var k = 0; k <= m_accuracy; k++)
            {
                points.Add(m_spline.GetPoint(t));
                t += step;
            }

            m_lr.PositionCount = points.Count;
            m_lr.SetPositions(points);
        }
    }
}
