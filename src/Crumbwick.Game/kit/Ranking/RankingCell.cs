using System.Globalization;
using Crumbwick.Engine.Rendering;
using Crumbwick.Engine.UI;

namespace QZGameplay
{
    /// <summary>
    /// One row of a ranking table: name, points, place and a place icon, optionally coloured apart for
    /// the local player and tinted by place for the first three. Lower places can use smaller names.
    /// </summary>
    public class RankingCell : Behaviour
    {
        public static readonly Color FIRST_COLOR = new(1f, 0.92156863f, 0.015686275f, 1f);
        public static readonly Color GREY = new(0.5f, 0.5f, 0.5f, 1f);
        public static readonly Color MAGENTA = new(1f, 0f, 1f, 1f);

        /// <summary>Composite format of the points label; {0} is the points.</summary>
        public string m_pointsFormat = "{0}pts";

        public Image? m_background;
        public Image? m_icon;
        public Text? m_nameText;

        /// <summary>Optional.</summary>
        public Text? m_pointsText;

        public Text? m_positionText;

        /// <summary>How much smaller the name's largest automatic size gets per place.</summary>
        public int m_fontSizeChangePerPosition;

        public bool m_colorLocalPlayerDifferent;
        public Color m_otherBackgroundColor = Color.Black;
        public Color m_playeBackgroundrColor = GREY;
        public Color m_otherTextColor = Color.Black;
        public Color m_playerTextColor = GREY;

        public bool m_colorWinningPositions = true;
        public Color m_firstColor = FIRST_COLOR;
        public Color m_secondColor = GREY;
        public Color m_thirdColor = MAGENTA;
        public Color m_normalColor = Color.Black;

        /// <summary>Draws <paramref name="player"/> at <paramref name="position"/> (0 is the first place).</summary>
        public void Init(RankedPlayer player, int position)
        {
            if (m_nameText != null)
            {
                m_nameText.Value = player.Name;
            }

            if (m_pointsText != null)
            {
                m_pointsText.Value = string.Format(CultureInfo.CurrentCulture, m_pointsFormat, player.Points);
            }

            if (m_colorLocalPlayerDifferent)
            {
                var local = player.IsLocalPlayer;
                if (m_background != null)
                {
                    m_background.Color = local ? m_playeBackgroundrColor : m_otherBackgroundColor;
                }

                if (m_nameText != null)
                {
                    m_nameText.Color = local ? m_playerTextColor : m_otherTextColor;
                }
            }

            if (m_positionText != null)
            {
                m_positionText.Value = (position + 1).ToString(CultureInfo.InvariantCulture);
            }

            if (m_nameText != null)
            {
                m_nameText.ResizeTextMaxSize = m_nameText.FontSize - (position * m_fontSizeChangePerPosition);
            }

            if (m_colorWinningPositions && m_icon != null)
            {
                m_icon.Color = position switch
                {
                    0 => m_firstColor,
                    1 => m_secondColor,
                    2 => m_thirdColor,
                    _ => m_normalColor,
                };
            }
        }
    }
}
