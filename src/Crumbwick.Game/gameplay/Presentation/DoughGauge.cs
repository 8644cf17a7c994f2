using Crumbwick.Engine.UI;

/// <summary>
/// Shows how much of the stage's drawing time (dough) is left: the fill of the bar follows the share
/// remaining every frame, and the empty message shows once nothing is left. Its colour is the game
/// screen's business.
/// </summary>
public sealed class DoughGauge : Behaviour
{
    public Image? m_fillImage;
    public Text? m_emptyText;

    protected override void Update()
    {
        var manager = GameManager.Instance;
        if (manager?.CurrentLevel() == null)
        {
            return;
        }

        var r = manager.DrawingPercentageRemaining();
        if (m_fillImage != null)
        {
            m_fillImage.FillAmount = r;
        }

        m_emptyText?.SceneObject.SetActive(r <= 0f);
    }
}
