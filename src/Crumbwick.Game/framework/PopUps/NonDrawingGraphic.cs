using Crumbwick.Engine.UI;

namespace QZCore
{
    /// <summary>A user-interface graphic that draws nothing: an invisible area that receives touches.</summary>
    public sealed class NonDrawingGraphic : Graphic
    {
    }
}
