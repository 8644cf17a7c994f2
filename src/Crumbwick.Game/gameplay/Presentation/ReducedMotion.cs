/// <summary>
/// The reduce-motion setting. With it on, nothing on screen shakes, spins, pulses or flashes: the camera
/// is not nudged by the desktop's stand-in for vibration, the tray stands still while the stars are shown,
/// and every animation state that has a still form (its name with <see cref="STILL_SUFFIX"/>) plays that
/// instead — the same information (the stars, the lit continue button, the out-of-dough glow, the baking
/// label) with fades in place of motion.
/// </summary>
public static class ReducedMotion
{
    /// <summary>Preference (int): 1 reduces motion; 0 (the default) plays the game's own animations.</summary>
    public const string KEY = "ReduceMotion";

    /// <summary>Appended to a state's name for its still form.</summary>
    public const string STILL_SUFFIX = "_Still";

    /// <summary>The out-of-dough message's gentle swell (it has a still form).</summary>
    public const string MESSAGE_PULSE_STATE = "Pulse";

    public static bool On => Preferences.GetInt(KEY, 0) == 1;

    /// <summary>The state to play for <paramref name="state"/>: its still form while motion is reduced and the animator has one, else the state itself.</summary>
    public static string StateFor(Animator animator, string state) =>
        On && animator.HasState(state + STILL_SUFFIX) ? state + STILL_SUFFIX : state;
}

/// <summary>
/// Keeps an animator on the still form of whatever it plays while motion is reduced: for states nobody
/// plays by name (an animator's first state, which starts by itself, or one a state moves on to), so
/// they are held still too. The still form starts where the moving one was.
/// </summary>
public sealed class HoldStillWhileMotionReduced : Behaviour
{
    private Animator? m_animator;

    protected override void Awake() => m_animator = GetComponent<Animator>();

    protected override void Update()
    {
        if (m_animator == null || !ReducedMotion.On)
        {
            return;
        }

        var playing = m_animator.GetCurrentStateInfo(0);
        foreach (var state in m_animator.States)
        {
            if (playing.IsName(state.Name) && m_animator.HasState(state.Name + ReducedMotion.STILL_SUFFIX))
            {
                m_animator.Play(state.Name + ReducedMotion.STILL_SUFFIX, 0, playing.NormalizedTime % 1f);
                return;
            }
        }
    }
}
