/// <summary>A gameplay event listener: no arguments, no result.</summary>
public delegate void BasicDelegate();

/// <summary>
/// The static hub through which gameplay components tell each other what happens. Sending calls every
/// listener subscribed when the send began, synchronously, in subscription order; with none it does nothing.
/// </summary>
public static class GameplayEvents
{
    /// <summary>
    /// The field initialisers run before the body of the static constructor, so the lists already
    /// exist when the clearing callback is registered.
    /// </summary>
    private static readonly EventList s_startBaking = new();
    private static readonly EventList s_endBaking = new();
    private static readonly EventList s_startEndSequence = new();
    private static readonly EventList s_showContinue = new();
    private static readonly EventList s_outOfDough = new();
    private static readonly EventList s_gameStarted = new();
    private static readonly EventList s_levelComplete = new();
    private static readonly EventList s_gameOver = new();
    private static readonly EventList s_restartedGame = new();
    private static readonly EventList s_dummyEvent = new();

    /// <summary>
    /// Being explicit, this constructor runs before the first use of any member, so the callback is
    /// registered before the first listener can subscribe.
    /// </summary>
    static GameplayEvents()
    {
        StaticState.Register(() =>
        {
            // The lists are named by hand: a new event must be added here too, or its listeners
            // outlive the clearing.
            foreach (var list in new[] { s_startBaking, s_endBaking, s_startEndSequence, s_showContinue, s_outOfDough, s_gameStarted, s_levelComplete, s_gameOver, s_restartedGame, s_dummyEvent })
            {
                list.Clear();
            }
        });
    }

    /// <summary>
    /// With its own accessors an event has no delegate behind it and cannot be invoked directly,
    /// even in this class; raising it goes through its Send method.
    /// </summary>
    public static event BasicDelegate StartBaking { add => s_startBaking.Add(value); remove => s_startBaking.Remove(value); }

    public static event BasicDelegate EndBaking { add => s_endBaking.Add(value); remove => s_endBaking.Remove(value); }

    public static event BasicDelegate StartEndSequence { add => s_startEndSequence.Add(value); remove => s_startEndSequence.Remove(value); }

    public static event BasicDelegate ShowContinue { add => s_showContinue.Add(value); remove => s_showContinue.Remove(value); }

    public static event BasicDelegate OutOfDough { add => s_outOfDough.Add(value); remove => s_outOfDough.Remove(value); }

    public static event BasicDelegate GameStarted { add => s_gameStarted.Add(value); remove => s_gameStarted.Remove(value); }

    public static event BasicDelegate LevelComplete { add => s_levelComplete.Add(value); remove => s_levelComplete.Remove(value); }

    public static event BasicDelegate GameOver { add => s_gameOver.Add(value); remove => s_gameOver.Remove(value); }

    public static event BasicDelegate RestartedGame { add => s_restartedGame.Add(value); remove => s_restartedGame.Remove(value); }

    public static event BasicDelegate DummyEvent { add => s_dummyEvent.Add(value); remove => s_dummyEvent.Remove(value); }

    public static void SendStartBakingEvent() => s_startBaking.Send();

    /// <summary>
    /// Also sent by GameManager.PressedContinue for a stage that neither bakes nor is the last.
    /// GameManager's listener moves to the next stage and sets it up before this call returns.
    /// </summary>
    public static void SendEndBakingEvent() => s_endBaking.Send();

    public static void SendStartEndSequenceEvent() => s_startEndSequence.Send();

    public static void SendShowContinueEvent() => s_showContinue.Send();

    public static void SendOutOfDoughEvent() => s_outOfDough.Send();

    /// <summary>
    /// GameManager.RegisterLevel sends this after its Reset, so listeners find the first stage
    /// already set up.
    /// </summary>
    public static void SendGameStartedEvent() => s_gameStarted.Send();

    public static void SendLevelCompleteEvent() => s_levelComplete.Send();

    public static void SendGameOverEvent() => s_gameOver.Send();

    public static void SendRestartGameEvent() => s_restartedGame.Send();

    public static void SendDummyEvent() => s_dummyEvent.Send();

    /// <summary>Listeners of one event; a send works on a copy, so listeners may subscribe and unsubscribe during it.</summary>
    private sealed class EventList
    {
        private readonly List<BasicDelegate> m_listeners = new();

        /// <summary>
        /// Duplicates are kept: a listener added twice is called twice per send and needs two
        /// removals.
        /// </summary>
        public void Add(BasicDelegate listener) => m_listeners.Add(listener);

        /// <summary>
        /// Delegates compare by target and method, so unsubscribing with a newly made delegate for
        /// the same method finds the entry. An absent listener is ignored.
        /// </summary>
        public void Remove(BasicDelegate listener) => m_listeners.Remove(listener);

        public void Clear() => m_listeners.Clear();

        public void Send()
        {
            if (m_listeners.Count == 0)
            {
                return;
            }

            // With listeners A and B, if A removes B and adds C, this send still calls B, and C
            // waits for the next one. Enumerating the live list would throw after such a change.
            foreach (var listener in m_listeners.ToArray())
            {
                // An exception here reaches the sender and the remaining listeners are not called.
                listener();
            }
        }
    }
}
