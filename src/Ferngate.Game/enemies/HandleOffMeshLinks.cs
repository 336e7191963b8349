namespace Ferngate.Game;

/// <summary>Marks the animator airborne ("onAir") while the agent crosses an off-mesh link.</summary>
public class HandleOffMeshLinks : Behaviour
{
    public NavMeshAgent? agent;
    public Animator? anim;

    [NonSerialized]
    private bool onLink;

    protected override void Start()
    {
        agent = GetComponent<NavMeshAgent>();
        anim = GetComponent<Animator>();
    }

    protected override void Update()
    {
        if (agent is null || anim is null)
        {
            return;
        }
        var now = agent.IsOnOffMeshLink;
        if (now || onLink)
        {
            // Cleared when the link ends, or the soldier would stay in the air pose for good.
            anim.SetBool("onAir", now);
        }
        onLink = now;
    }
}
