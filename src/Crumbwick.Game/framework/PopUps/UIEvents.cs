namespace QZCore
{
    /// <summary>
    /// Event hub of the pop-ups: sent with the number of open pop-ups after one opened or closed.
    /// Sending with no subscriber does nothing.
    /// </summary>
    public static class UIEvents
    {
        static UIEvents()
        {
            StaticState.Register(() =>
            {
                PopUpShown = null;
                PopUpClosed = null;
            });
        }

        public static event Action<int>? PopUpShown;

        public static event Action<int>? PopUpClosed;

        public static void SendPopUpShownEvent(int totalActivePopUps) => PopUpShown?.Invoke(totalActivePopUps);

        public static void SendPopUpClosedEvent(int totalActivePopUps) => PopUpClosed?.Invoke(totalActivePopUps);
    }
}
