using Crumbwick.Engine.UI;

namespace QZCore
{
    /// <summary>The generic information pop-up: a body text and a button that closes it.</summary>
    public class PopUpInfo : PopUpBase
    {
        public Text? m_bodyText;

        /// <summary>Shows <paramref name="bodyTextOverride"/> in the body label when the text is not empty; otherwise the template's text stays.</summary>
        public void Init(string? bodyTextOverride)
        {
            if (!string.IsNullOrEmpty(bodyTextOverride) && m_bodyText != null)
            {
                m_bodyText.Value = bodyTextOverride;
            }
        }
    }
}
