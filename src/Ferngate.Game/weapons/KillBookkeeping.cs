namespace Ferngate.Game;

/// <summary>
/// What follows when the player kills a soldier or a dinosaur: the auto-target lets go, a main target reports
/// to the point chain, the objective counters step down, the brain leaves its scheduler's lists, and the death
/// runs. Every path goes through here so that each creature is counted and killed once, whatever killed it:
/// the counters step down only while the victim's <c>EnemyNotDied</c> still holds, and clear it.
/// </summary>
public static class KillBookkeeping
{
    private const int SoldierLayer = 15;

    public static void AutoTargetOff()
    {
        if (PlayerAutoTargetSight.Instance is { } sight && sight.IsAlive())
        {
            sight.DisableAutoTarget();
        }
    }

    /// <summary>A main target tells the point chain it died, through the point among its children.</summary>
    public static void ObjectiveReport(bool mainObjective, GameObject owner)
    {
        if (mainObjective && owner.IsAlive() && owner.GetComponentInChildren<PointCollision>(includeInactive: true) is { } point)
        {
            point.BulletHitObjective();
        }
    }

    /// <summary>
    /// A soldier's kill: auto-target off, objective report, count, off the scheduler's lists, the animator on again
    /// (distance culling may have stopped it) and the death. False when he was dead already.
    /// </summary>
    public static bool KillSoldier(CharacterStats stats, bool enableAnimator)
    {
        if (stats.dead || !stats.IsAlive())
        {
            return false;
        }
        AutoTargetOff();
        ObjectiveReport(stats.MainObjective, stats.GameObject);
        EnemyCount.CountKill(stats);
        if (stats.GetComponent<EnemyAI>() is { } brain)
        {
            var manager = brain.enManager.IsAlive() ? brain.enManager : EnemiesManager.instance;
            if (manager.IsAlive())
            {
                manager.RemoveFromLists(brain);
            }
        }
        if (enableAnimator && stats.GetComponent<Animator>() is { } animator)
        {
            animator.Enabled = true;
        }
        stats.KillCharacter();
        return true;
    }

    // One kill at a time on the main thread; emptied after each, so it holds nothing between kills.
    private static readonly List<Collider> OwnColliders = [];

    /// <summary>
    /// A dinosaur's kill after the auto-target step: objective report (among <paramref name="reportOwner"/>'s
    /// children), count, off the scheduler's lists, the brain off, optionally the body's own colliders off, the
    /// death. False when it was dead already.
    /// </summary>
    public static bool KillDino(Dino_Stats stats, GameObject reportOwner, bool disableOwnColliders)
    {
        if (stats.IsKilled || !stats.IsAlive())
        {
            return false;
        }
        ObjectiveReport(stats.MainObjective, reportOwner);
        EnemyCount.CountKill(stats);
        var brain = stats.GetComponent<Dino_AI>();
        DinoKill.LeaveSchedulers(brain);
        if (brain is not null)
        {
            brain.Enabled = false;
        }
        if (disableOwnColliders)
        {
            stats.GameObject.GetComponents(OwnColliders);
            foreach (var collider in OwnColliders)
            {
                collider.Enabled = false;
            }
            OwnColliders.Clear();
        }
        stats.KillCharacter();
        return true;
    }

    /// <summary>A dinosaur that is still alive: health above 0 and not yet dead by another path.</summary>
    public static bool IsLiving(Dino_Stats? stats) => stats.IsAlive() && stats.health > 0f && !stats.IsKilled;

    /// <summary>The living dinosaur a body-part collider belongs to, if any.</summary>
    public static Dino_Stats? LivingOwner(HitAtBodyPart part) =>
        part.ParentObj.IsAlive() && part.ParentObj.GetComponent<Dino_Stats>() is { } stats && IsLiving(stats) ? stats : null;

    /// <summary>A living dinosaur hunts the player; a dead or disabled brain is left alone.</summary>
    public static void Chase(Dino_AI? brain, CharacterStats? player)
    {
        if (!brain.IsAlive() || !brain.Enabled)
        {
            return;
        }
        if (brain.GetComponent<Dino_Stats>() is { } stats && !IsLiving(stats))
        {
            return;
        }
        brain.target = player;
        brain.ChangeAIBehaviour("ChaseBehaviour", 0f);
    }

    /// <summary>A soldier turns on the player: fully alert, targeting him, chasing.</summary>
    public static void Provoke(CharacterStats soldier, CharacterStats? player)
    {
        soldier.alert = true;
        soldier.alertLevel = 100;
        if (soldier.dead)
        {
            return;
        }
        if (soldier.GetComponent<EnemyAI>() is { } brain)
        {
            brain.target = player;
            brain.AI_State_Chase();
        }
    }

    /// <summary>The soldier's allies within the level's alert radius chase the player.</summary>
    /// <summary>A blast that kills every soldier within <paramref name="radius"/> but the player, each alerting his allies.</summary>
    public static void KillSoldiersAround(Vector3 centre, float radius, CharacterStats? player)
    {
        foreach (var col in Physics.OverlapSphere(centre, radius))
        {
            if (col.GameObject.Layer != SoldierLayer || col.GetComponent<CharacterStats>() is not { } soldier || soldier == player)
            {
                continue;
            }
            AutoTargetOff();
            AlertAllies(soldier, player);
            soldier.health = -1f;
            KillSoldier(soldier, enableAnimator: true);
        }
    }

    public static void AlertAllies(CharacterStats soldier, CharacterStats? player)
    {
        if (player.IsAlive() && soldier.GetComponent<AlliesBehavior>() is { } allies)
        {
            allies.AlertEveryoneInsideRangeTowardsPlayer(HandleShooting.AlertRange(), player);
        }
    }
}
