using System.Globalization;
using Crumbwick.Engine.UI;
using QZCore;
using QZGameplay;

/// <summary>
/// Pays the offline earnings: shows the money earned while the application was in the background and
/// adds it to the bank when the player continues. At most one is on screen at a time.
/// </summary>
public class OfflineEarningsPopUp : PopUpBase
{
    public const string TEMPLATE_PATH = "Prefabs/Popups/OfflineEarningsPopUp";

    private static bool s_isShowing;

    /// <summary>Shows the earned amount.</summary>
    public Text? m_amountUI;

    /// <summary>Numeric format of the amount, in the current culture.</summary>
    public string m_earnedAmountFormat = "#,##0";

    /// <summary>Currency symbol put before the amount.</summary>
    public string m_symbol = "$";

    private long m_amount;
    private bool m_paid;

    static OfflineEarningsPopUp()
    {
        StaticState.Register(() => s_isShowing = false);
    }

    /// <summary>The amount the continue button pays.</summary>
    public long Amount => m_amount;

    /// <summary>Whether a pop-up of this kind is on screen.</summary>
    public static bool IsShowing() => s_isShowing;

    /// <summary>
    /// Sets the amount: the earnings per minute rounded to a whole number (halves to even) times the
    /// whole minutes in <paramref name="time"/> seconds, and shows it after the currency symbol. The
    /// product is taken in 64 bits and stops at the largest value; a negative rate or time pays nothing.
    /// </summary>
    public void Configure(int time, float earningsPerMinute)
    {
        var perMinute = Saturating.ToLong(MathF.Round(earningsPerMinute, MidpointRounding.ToEven));
        m_amount = Math.Max(0L, Saturating.Multiply(perMinute, time / 60));
        if (m_amountUI != null)
        {
            m_amountUI.Value = m_symbol + m_amount.ToString(m_earnedAmountFormat, CultureInfo.CurrentCulture);
        }

        s_isShowing = true;
    }

    /// <summary>
    /// Moves the away stamp to now, pays the amount and closes. A second press while the pop-up is
    /// closing pays nothing.
    /// </summary>
    public void OnContinueButtonPressed()
    {
        if (m_paid)
        {
            return;
        }

        m_paid = true;
        UpgradeManager.Instance?.ResetOfflineTime();
        SimpleBank.Instance?.AddMoney(m_amount);
        Close();
        s_isShowing = false;
    }

    protected override void Awake()
    {
        s_isShowing = true;
    }

    /// <summary>
    /// A pop-up that goes away without being paid (the back key, a copy that could not be shown) no
    /// longer counts as showing, so the next resume offers the earnings again. A paid one already
    /// stopped counting when it was pressed, and a newer pop-up may be showing by the time it is gone.
    /// </summary>
    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (!m_paid)
        {
            s_isShowing = false;
        }
    }
}
