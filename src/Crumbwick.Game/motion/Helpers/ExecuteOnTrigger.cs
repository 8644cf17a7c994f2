using Crumbwick.Engine.UI;

namespace QZGameplay
{
    /// <summary>Invokes its configured event list whenever something enters its trigger volume.</summary>
    public class ExecuteOnTrigger : Behaviour
    {
        public UIEvent m_events = new();

        protected override void OnTriggerEnter(Collider other) => m_events.Invoke();
    }
}
