using Crumbwick.Engine.Hosting;

namespace QZGameplay
{
    /// <summary>Destroys its own object <c>m_killTime</c> seconds of game time after it wakes.</summary>
    public class KillMePlease : Behaviour
    {
        public float m_killTime;

        protected override void Awake() => World.GetSystem<TimedDestruction>().DestroyLater(SceneObject, m_killTime);
    }

    /// <summary>
    /// Destroys objects once a delay of game time has passed. The pending destruction belongs to the
    /// engine run, not to a behaviour, so it happens even if the object is switched off meanwhile.
    /// </summary>
    public sealed class TimedDestruction : EngineSystem
    {
        public override int Order => SystemOrder.Game;

        private readonly List<(SceneObject Target, double Due)> m_pending = new();

        public int PendingCount => m_pending.Count;

        /// <summary>Asks for <paramref name="target"/> to be destroyed <paramref name="delay"/> seconds of game time from now (at the end of the frame that reaches it).</summary>
        public void DestroyLater(SceneObject target, float delay)
        {
            m_pending.Add((target, World.Time.GameTime + MathF.Max(0f, delay)));
        }

        protected override void Animate(float deltaTime)
        {
            if (m_pending.Count == 0)
            {
                return;
            }

            var now = World.Time.GameTime;
            for (var i = m_pending.Count - 1; i >= 0; i--)
            {
                var (target, due) = m_pending[i];
                if (target.IsDestroyed)
                {
                    m_pending.RemoveAt(i);
                }
                else if (now >= due - 1e-9)
                {
                    m_pending.RemoveAt(i);
                    SceneObject.Destroy(target);
                }
            }
        }
    }
}
