/// <summary>Pointer helpers of the kit.</summary>
public static class InputExtension
{
    /// <summary>
    /// The pointer position divided by the screen width in both coordinates, so x runs from 0 to 1 and
    /// y from 0 to height ÷ width: distances keep their proportions whatever the screen's shape.
    /// </summary>
#pragma warning disable IDE1006 // a documented name, kept as it stands
    public static Vector2 unescaledMousePosition
    {
        get
        {
            var width = (float)Screen.Width;
            var p = Input.PointerPosition;
            return width > 0f ? p / width : Vector2.Zero;
        }
    }
#pragma warning restore IDE1006
}
