using Crumbwick.Engine.UI;

namespace QZUserInterface
{
    /// <summary>
    /// Keeps a pop-up's panel inside the canvas's height whenever the window or the interface size changes
    /// while it is open: the panel and all it holds shrink together (a panel built with a content element
    /// of its full size shrinks that, one built plainly is scaled as a whole).
    /// </summary>
    public sealed class PanelFitter : Behaviour
    {
        public RectTransform? m_panel;

        /// <summary>The element of the panel's full size that holds everything, for a pop-up built that way; otherwise none.</summary>
        public RectTransform? m_content;

        private Vector2 m_fittedTo;

        /// <summary>For a plain panel: the scale its own animation (the pop-in) gave it, and the scale written over it.</summary>
        private float m_animated = 1f;
        private float m_written = float.NaN;

        /// <summary>Fits the panel to the canvas now (and again whenever its size changes).</summary>
        public void Fit()
        {
            var canvas = SceneObject.GetComponentInParent<Canvas>();
            if (canvas == null || m_panel == null)
            {
                return;
            }

            m_fittedTo = canvas.Size;
            if (m_content != null)
            {
                var whole = m_content.SizeDelta;
                var scale = whole.Y > 0f ? Math.Clamp((canvas.Size.Y - (2f * PopUpLevelList.MARGIN)) / whole.Y, 0.2f, 1f) : 1f;
                m_panel.SizeDelta = whole * scale;
                m_content.Transform.LocalScale = new Vector3(scale, scale, 1f);
                return;
            }

            // The pop-in animates the panel's scale: the fit multiplies what it set last.
            var current = m_panel.Transform.LocalScale.X;
            if (current != m_written)
            {
                m_animated = current;
            }

            var full = m_panel.SizeDelta;
            var s = full.Y > 0f ? Math.Clamp((canvas.Size.Y - (2f * PopUpLevelList.MARGIN)) / full.Y, 0.2f, 1f) : 1f;
            m_written = m_animated * s;
            m_panel.Transform.LocalScale = new Vector3(m_written, m_written, 1f);
        }

        protected override void Update()
        {
            if (m_content != null && SceneObject.GetComponentInParent<Canvas>() is { } canvas && canvas.Size != m_fittedTo)
            {
                Fit();
            }
        }

        protected override void LateUpdate()
        {
            if (m_content == null)
            {
                Fit();
            }
        }
    }
}
