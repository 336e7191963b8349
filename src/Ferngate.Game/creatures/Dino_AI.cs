// Stand-in: the full class comes with its own issue.
namespace Ferngate.Game;

/// <summary>The dinosaur brain, ticked by <see cref="DinoManager"/>.</summary>
public class Dino_AI : Behaviour
{
    /// <summary>Lifts the dinosaur's own distance cut; the scheduler's freeze clears it.</summary>
    public bool RunUpdate;

    public NavMeshAgent? agent;

    public Animation? anim;

    public void Tick()
    {
    }
}
