namespace QZCore
{
    /// <summary>
    /// A pop-up shown while the device is offline: once a second it checks the connection and closes
    /// itself when the device is online again. The back key does not close it.
    /// </summary>
    public class PopUpForceConnection : PopUpBase
    {
        public const float CHECK_TIME = 1.0f;

        /// <summary>Set in the template; the pop-up closes when online whatever it says.</summary>
        public bool m_autoCloseWhenConnection = true;

        private float m_timer = CHECK_TIME;

        public override bool AllowHardBackButtonPress() => false;

        /// <summary>Counts down in real time (the pop-up also works over a frozen game) and checks the connection when the time is up.</summary>
        protected override void Update()
        {
            m_timer -= Time.UnscaledDeltaTime;
            if (m_timer > 0f)
            {
                return;
            }

            if (!(Umbrella.Instance.Core?.IsAirplaneMode() ?? false))
            {
                Close();
            }

            m_timer = CHECK_TIME;
        }
    }
}
