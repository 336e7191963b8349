namespace Ferngate.Game;

/// <summary>
/// The dinosaur's view: a trigger on a child object that tracks the one character inside it and, when that
/// character stands within the view cone, hands it to the brain as its target.
/// </summary>
public sealed class Dino_Sight : Behaviour
{
    public Dino_AI? enAI;

    public Dino_Stats? charStats;

    public CharacterStats? trackingTargets;

    public void Init()
    {
        enAI = GameObject.GetComponentInParent<Dino_AI>();
        charStats = GameObject.GetComponentInParent<Dino_Stats>();
    }

    public void Tick()
    {
        if (charStats is null || enAI is null || !trackingTargets.IsAlive())
        {
            return;
        }
        var forward = Transform.Parent is { } parent ? parent.Forward : Transform.Forward;
        var to = trackingTargets.Transform.Position - Transform.Position;
        if (Vec3.Angle(forward, to) < charStats.viewAngleLimit)
        {
            enAI.target = trackingTargets;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GetComponent<CharacterStats>() is { } stats)
        {
            trackingTargets = stats;
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        // Someone else walking out must not blind the dinosaur to the one still inside.
        if (trackingTargets is not null && other.GetComponent<CharacterStats>() == trackingTargets)
        {
            trackingTargets = null;
        }
    }
}
