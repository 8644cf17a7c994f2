namespace QZCore
{
    /// <summary>
    /// A spinner shown while requests are pending: every request switches it on, and it goes off when
    /// the last one is removed. The objects in <see cref="m_turnOnObjects"/> switch together with it.
    /// </summary>
    public class LoadingSpinnerWidget : BaseBehaviour
    {
        public SceneObject[] m_turnOnObjects = Array.Empty<SceneObject>();

        private int m_numPendingRequests;

        /// <summary>Requests not yet removed.</summary>
        public int NumPendingRequests => m_numPendingRequests;

        public void AddRequest()
        {
            m_numPendingRequests++;
            ActivateSpinner(true);
        }

        /// <summary>One request fewer; at none the spinner goes off (the count never goes below 0).</summary>
        public void RemoveRequest()
        {
            m_numPendingRequests--;
            if (m_numPendingRequests <= 0)
            {
                m_numPendingRequests = 0;
                ActivateSpinner(false);
            }
        }

        public void Clear()
        {
            m_numPendingRequests = 0;
            ActivateSpinner(false);
        }

        /// <summary>Switches the spinner's own object and every object of <see cref="m_turnOnObjects"/>.</summary>
        public void ActivateSpinner(bool activate)
        {
            foreach (var obj in m_turnOnObjects)
            {
                obj?.SetActive(activate);
            }

            SceneObject.SetActive(activate);
        }

        /// <summary>The spinner starts switched off.</summary>
        protected override void Awake() => ActivateSpinner(false);
    }
}
