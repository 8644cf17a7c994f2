namespace QZCore
{
    /// <summary>
    /// Turns the platform back key (Escape or Backspace on the desktop) into
    /// <see cref="CoreEvents.SendSystemBackPressedEvent"/>, which closes the only open pop-up. Placed
    /// once, on the pop-up canvas.
    /// </summary>
    public sealed class SystemBackKeyRelay : Behaviour
    {
        protected override void Update()
        {
            if (Input.BackPressed)
            {
                CoreEvents.SendSystemBackPressedEvent();
            }
        }
    }
}
