using Crumbwick.Engine.UI;

/// <summary>Invokes its configured event list on request, for animation events and controls that need to reach a configured target.</summary>
public class EventPropagator : Behaviour
{
    public UIEvent m_event = new();

    public void PropagateEvent() => m_event.Invoke();
}
