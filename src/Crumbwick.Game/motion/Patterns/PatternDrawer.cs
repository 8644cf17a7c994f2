/*
 * Turns each position tween on the object into a two-point line, once at start, so later changes
 * to a movement's values do not move its line. Templated and plain lines both get their points
 * from the same helper.
 */
using Crumbwick.Engine.Rendering;

namespace QZGameplay
{
    /// <summary>Draws a straight line from start to end for every position movement on its object.</summary>
    public class PatternDrawer : Behaviour
    {
        /// <summary>Optional template of a line object; without one a plain line renderer is made.</summary>
        public Template? m_lineRenderTemplate;
        /// <summary>
        /// Used with the width curve only when no template is set; a templated line keeps its own
        /// look.
        /// </summary>
        public Material? m_lineMat;
        public AnimationCurve? m_lineCurve;

        protected override void Start()
        {
            foreach (var movement in SceneObject.GetComponents<PatternMovement>())
            {
                if (movement.GetPatternType() != PatternMovement.TYPE.POSITION)
                {
                    continue;
                }

                if (m_lineRenderTemplate != null)
                {
                    var line = m_lineRenderTemplate.Instantiate(Transform).GetComponent<LineRenderer>();
                    // Without a line renderer the instance is kept but gets no points.
                    if (line != null)
                    {
                        SetLine(line, movement);
                    }
                }
                else
                {
                    var lineObject = new SceneObject("LineRender");
                    lineObject.Transform.SetParent(Transform, false);
                    var line = lineObject.AddComponent<LineRenderer>();
                    SetLine(line, movement);
                    if (m_lineMat != null)
                    {
                        line.SharedMaterial = m_lineMat;
                    }

                    // Unlike the material, the curve is assigned even when null.
                    line.WidthCurve = m_lineCurve;
                }
            }
        }

        private static void SetLine(LineRenderer line, PatternMovement movement)
        {
            line.PositionCount = 2;
            // These are the authored values, so reversal, easing and start phase do not alter the
            // line.
            line.SetPosition(0, movement.GetStart());
            line.SetPosition(1, movement.GetEnd());
        }
    }
}
