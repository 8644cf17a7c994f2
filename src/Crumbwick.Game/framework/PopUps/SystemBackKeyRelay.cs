namespace QZCore
{
    /// <summary>
    /// Turns the platform back key (Backspace on the desktop) into
    /// <see cref="CoreEvents.SendSystemBackPressedEvent"/>, which closes the only open pop-up. Placed
    /// once, on the pop-up canvas. A back press that is also the menu key (Escape) is left to the
    /// keyboard shortcuts, which close the top pop-up or open the settings.
    /// </summary>
    public sealed class SystemBackKeyRelay : Behaviour
    {
        protected override void Update()
        {
            if (Input.BackPressed && !Input.KeyPressed(InputKeys.Menu))
            {
                CoreEvents.SendSystemBackPressedEvent();
            }
        }
    }
}
