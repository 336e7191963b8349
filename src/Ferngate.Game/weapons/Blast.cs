namespace Ferngate.Game;

/// <summary>
/// The steps a rocket's and the remote bomb's blasts share. A soldier dead before the blast is left alone, and
/// a kill counts once whatever else hit him (the counters' own guard).
/// </summary>
public static class Blast
{
    public const int SoldierLayer = 15;

    // One buffer for every blast query, so a blast allocates nothing; never query again inside a loop over it.
    private static readonly Collider[] Found = new Collider[256];

    /// <summary>The colliders within <paramref name="radius"/>, in a shared buffer: valid until the next call.</summary>
    public static ReadOnlySpan<Collider> Around(Vector3 centre, float radius)
    {
        var n = Physics.OverlapSphereNonAlloc(centre, radius, Found);
        return Found.AsSpan(0, n);
    }

    /// <summary>The player's stats, the soldiers' target.</summary>
    public static CharacterStats? PlayerStats() =>
        PlayerControl.Instance is { } player && player.IsAlive() ? player.GetComponent<CharacterStats>()
        : HandleShooting.Instance is { } gun && gun.IsAlive() ? gun.GetComponent<CharacterStats>() : null;

    public static Transform? PlayerTransform() =>
        PlayerControl.Instance is { } player && player.IsAlive() ? player.Transform
        : HandleShooting.Instance is { } gun && gun.IsAlive() ? gun.Transform : null;

    public static void AllyAlert(Component obj, float radius, CharacterStats? player)
    {
        if (player.IsAlive() && obj.GetComponent<AlliesBehavior>() is { } allies)
        {
            allies.AlertEveryoneInsideRangeTowardsPlayer(radius, player);
        }
    }

    /// <summary>The auto-target lets go of a soldier it holds.</summary>
    public static void ReleaseAutoTarget(GameObject obj)
    {
        if (PlayerAutoTargetSight.Instance is { } sight && sight.IsAlive() && sight.GameObject.ActiveInHierarchy && sight.AutoTargetObj == obj)
        {
            sight.DisableAutoTarget();
        }
    }

    /// <summary>A killed soldier leaves the dog's targeting; without a dog the blast goes on.</summary>
    public static void RemoveFromDogSigth(GameObject? obj) => DogSigth.RemoveFromDogSigth(obj);

    /// <summary>A living soldier inside a blast dies: the sight and the dog let go, allies hear it, one kill counted.</summary>
    public static bool KillSoldier(CharacterStats soldier, CharacterStats? player, bool provoke)
    {
        if (soldier.dead || soldier == player)
        {
            return false;
        }
        ReleaseAutoTarget(soldier.GameObject);
        RemoveFromDogSigth(soldier.GameObject);
        AllyAlert(soldier, 20f, player);
        soldier.health = -1f;
        if (provoke)
        {
            KillBookkeeping.Provoke(soldier, player);
            AllyAlert(soldier, 40f, player);
        }
        return KillBookkeeping.KillSoldier(soldier, enableAnimator: true);
    }

    /// <summary>A gun crew member blown off his gun: the turret stops, he falls, and he is gone 14 s later; once.</summary>
    public static void BlowGunner(RagdollEnable gunner)
    {
        if (!OnceMark.First(gunner.GameObject))
        {
            return;
        }
        if (gunner.Transform.Parent?.Parent?.GetComponent<Turret>() is { } turret)
        {
            EngineObject.Destroy(turret);
        }
        gunner.EnableRagdoll();
        EngineObject.Destroy(gunner.GameObject, 14f);
    }
}

/// <summary>
/// Marks an object a one-time rule has already acted on: a blown tanker model, a destroyed tank, a blown
/// gunner. Several colliders or several paths may report the same object; only the first one counts.
/// </summary>
public sealed class OnceMark : Behaviour
{
    /// <summary>True the first time for <paramref name="go"/>, false ever after.</summary>
    public static bool First(GameObject go)
    {
        if (!go.IsAlive() || go.GetComponent<OnceMark>() is not null)
        {
            return false;
        }
        go.AddComponent<OnceMark>();
        return true;
    }
}
