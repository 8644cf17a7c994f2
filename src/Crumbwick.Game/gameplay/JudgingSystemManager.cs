/// <summary>Counts dough contacts with the hidden good and bad volumes and turns them into stars.</summary>
public sealed class JudgingSystemManager : QZCore.MonoSingleton<JudgingSystemManager>
{
    private bool m_counting = true;

    public bool IsCounting => m_counting;

    public void Disable() => m_counting = false;

    public void Reset() => m_counting = true;

    public void ResetColliderCounts()
    {
    }
}
