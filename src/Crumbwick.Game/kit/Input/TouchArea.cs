using Crumbwick.Engine.UI;

namespace QZGameplay
{
    /// <summary>
    /// Turns presses on a UI surface into one process-wide event. Put it on an element with a graphic
    /// that can be hit (an <see cref="InvisibleGraphic"/> makes an invisible touch area); every
    /// pointer-down over it raises <see cref="Input"/> with <see cref="PressType.DOWN"/>, and the matching
    /// release raises it with <see cref="PressType.UP"/>.
    /// </summary>
    public sealed class TouchArea : Behaviour, IPointerDownHandler, IPointerUpHandler
    {
        public enum PressType
        {
            DOWN = 0,
            UP = 1,
        }

        static TouchArea()
        {
            StaticState.Register(() => Input = null);
        }

        /// <summary>
        /// Raised on every press and release on any touch area. Subscribing and unsubscribing swap the
        /// whole handler list in one atomic step, so a raise always sees a complete list.
        /// </summary>
        public static event Action<PressType>? Input;

        public void OnPointerDown(PointerEventData eventData) => SendInputEvent(PressType.DOWN);

        public void OnPointerUp(PointerEventData eventData) => SendInputEvent(PressType.UP);

        /// <summary>Raises <see cref="Input"/> when it has subscribers.</summary>
        public static void SendInputEvent(PressType press) => Input?.Invoke(press);
    }
}
