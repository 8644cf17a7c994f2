/*
 * Lets senders and listeners in the framework meet without references to each other. C# allows an
 * event to be raised only inside its declaring class, so each event has a Send method that others
 * call. Bootstrap sends the high-priority pause or quit event before it saves and the low-priority
 * one after, which makes the choice of event a choice of side of the save.
 */
namespace QZCore
{
    /// <summary>
    /// The framework's static event hub: the platform back key, pop-ups shown and closed, and the
    /// application's pause and quit in a high- and a low-priority phase. Sending with no subscriber does nothing.
    /// </summary>
    public static class CoreEvents
    {
        static CoreEvents()
        {
            // Drops the subscribers on reset, so handlers of discarded objects are not called
            // again. A new event needs its own line here.
            StaticState.Register(() =>
            {
                SystemBackPressed = null;
                PopupShown = null;
                PopupClosed = null;
                highPriorityOnApplicationPause = null;
                lowPriorityOnApplicationPause = null;
                highPriorityOnApplicationQuit = null;
                lowPriorityOnApplicationQuit = null;
            });
        }

        public static event Action? SystemBackPressed;

        public static event Action<PopUpBase>? PopupShown;

        public static event Action<PopUpBase>? PopupClosed;

#pragma warning disable IDE1006 // the framework's events keep their documented names
        /// <summary>
        /// The argument is true when pausing and false when resuming.
        /// </summary>
        public static event Action<bool>? highPriorityOnApplicationPause;

        public static event Action<bool>? lowPriorityOnApplicationPause;

        public static event Action? highPriorityOnApplicationQuit;

        public static event Action? lowPriorityOnApplicationQuit;
#pragma warning restore IDE1006

        public static void SendSystemBackPressedEvent() => SystemBackPressed?.Invoke();

        public static void SendPopupShownEvent(PopUpBase popUp) => PopupShown?.Invoke(popUp);

        public static void SendPopupClosedEvent(PopUpBase popUp) => PopupClosed?.Invoke(popUp);

        public static void SendHighPriorityOnApplicationPauseEvent(bool pause) => highPriorityOnApplicationPause?.Invoke(pause);

        public static void SendLowPriorityOnApplicationPauseEvent(bool pause) => lowPriorityOnApplicationPause?.Invoke(pause);

        public static void SendHighPriorityOnApplicationQuitEvent() => highPriorityOnApplicationQuit?.Invoke();

        public static void SendLowPriorityOnApplicationQuitEvent() => lowPriorityOnApplicationQuit?.Invoke();
    }
}
