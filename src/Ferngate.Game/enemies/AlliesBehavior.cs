namespace Ferngate.Game;

/// <summary>Spreads an alert to the listed allies, to soldiers and turrets in a radius, or towards the player.</summary>
public class AlliesBehavior : Behaviour
{
    private static readonly Collider[] Nearby = new Collider[2048];

    public EnemyAI? enAI_main;

    public void Init() => enAI_main = GetComponent<EnemyAI>();

    /// <summary>Every listed ally still on patrol takes this soldier's target.</summary>
    public void AlertAllies()
    {
        var brain = enAI_main ??= GetComponent<EnemyAI>();
        if (brain is null)
        {
            return;
        }
        foreach (var ally in brain.AlliesNear)
        {
            if (ally.IsAlive() && ally.aiStates == EnemyAI.AIstates.patrol)
            {
                Recruit(ally, brain.target);
            }
        }
    }

    /// <summary>Soldiers on patrol within <paramref name="range"/> on this soldier's layer take its target; turrets there too.</summary>
    public void AlertEveryoneInsideRange(float range)
    {
        var brain = enAI_main ??= GetComponent<EnemyAI>();
        if (brain is null)
        {
            return;
        }
        var count = Physics.OverlapSphereNonAlloc(Transform.Position, range, Nearby, 1 << GameObject.Layer);
        for (var i = 0; i < count; i++)
        {
            var found = Nearby[i];
            if (found.GetComponent<EnemyAI>() is { } soldier)
            {
                if (soldier.aiStates == EnemyAI.AIstates.patrol)
                {
                    Recruit(soldier, brain.target);
                }
            }
            else if (found.GetComponent<Turret>() is { } turret && brain.target.IsAlive())
            {
                turret.target = brain.target.Transform;
            }
        }
    }

    /// <summary>The player made a noise or hit someone near here: every soldier in the radius chases him, every turret targets him.</summary>
    public void AlertEveryoneInsideRangeTowardsPlayer(float range, CharacterStats player)
    {
        var count = Physics.OverlapSphereNonAlloc(Transform.Position, range, Nearby, 1 << GameObject.Layer);
        for (var i = 0; i < count; i++)
        {
            var found = Nearby[i];
            if (found.GetComponent<EnemyAI>() is { } soldier)
            {
                if (soldier.charStats is { } stats)
                {
                    stats.alert = true;
                }
                soldier.target = player;
                soldier.AI_State_Chase();
            }
            else if (found.GetComponent<Turret>() is { } turret && player.IsAlive())
            {
                turret.target = player.Transform;
            }
        }
    }

    private static void Recruit(EnemyAI soldier, CharacterStats? target)
    {
        soldier.AI_State_HasTarget();
        soldier.target = target;
        if (soldier.charStats is { } stats)
        {
            stats.alertLevel = 10;
        }
    }
}
