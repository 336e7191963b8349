namespace Ferngate.Game;

/// <summary>Walks its agent to <see cref="PointToGo"/> and removes its object after <see cref="DestroyAfterThatTime"/> seconds.</summary>
public sealed class GoForward : Behaviour
{
    public GameObject? PointToGo;
    public int DestroyAfterThatTime;
    public NavMeshAgent? agent;

    protected override void Start()
    {
        agent = GetComponent<NavMeshAgent>();
        Destroy(GameObject, DestroyAfterThatTime);
    }

    protected override void Update()
    {
        if (!PointToGo.IsAlive() || !agent.IsAlive())
        {
            return;
        }
        // An agent off the mesh refuses a destination; it simply stands until it is removed.
        agent.SetDestination(PointToGo.Transform.Position);
    }
}
