namespace Ferngate.Game;

/// <summary>
/// The soldier's view: a trigger sphere on a child object that lists the characters of other teams inside it
/// and hands the brain one that stands inside the view cone.
/// </summary>
public class EnemySightSphere : Behaviour
{
    public EnemyAI? enAI;
    public CharacterStats? charStats;
    public List<CharacterStats> trackingTargets = [];

    public void Init()
    {
        enAI = GetComponentInParent<EnemyAI>();
        charStats = GetComponentInParent<CharacterStats>();
        // Room for a squad in view from the start, so that the first to walk in costs nothing in play.
        trackingTargets.EnsureCapacity(8);
    }

    public void Tick()
    {
        if (charStats is null || enAI is null)
        {
            return;
        }
        var soldier = Transform.Parent ?? Transform;
        var forward = soldier.Forward;
        var from = Transform.Position;
        for (var i = 0; i < trackingTargets.Count; i++)
        {
            var entry = trackingTargets[i];
            if (!entry.IsAlive())
            {
                // A destroyed character leaves the world without an exit contact.
                trackingTargets.RemoveAt(i--);
                continue;
            }
            if (entry == enAI.target)
            {
                continue;
            }
            if (Vec3.Angle(forward, entry.Transform.Position - from) < charStats.viewAngleLimit)
            {
                enAI.target = entry;
            }
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (charStats is null || other.GetComponent<CharacterStats>() is not { } stats || stats.team == charStats.team)
        {
            return;
        }
        if (trackingTargets.IndexOfReference(stats) < 0)
        {
            trackingTargets.Add(stats);
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GetComponent<CharacterStats>() is { } stats)
        {
            trackingTargets.RemoveReference(stats);
        }
    }
}
