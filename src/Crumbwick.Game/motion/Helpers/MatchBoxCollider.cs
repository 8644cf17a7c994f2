/// <summary>Marks an object whose box collider an editing tool fits to its meshes; nothing happens at run time.</summary>
public class MatchBoxCollider : Behaviour
{
}
