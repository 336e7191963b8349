namespace Ferngate.Game;

/// <summary>
/// Sets up the soldier yard, a test ground for the soldiers: the intro gate open, sight spheres blind to other
/// soldiers' bodies, a sky; and its debug keys: K kills the nearest soldier as a shot would, R kills him with
/// a ragdoll as a blast would.
/// </summary>
public class SoldierYard : Behaviour
{
    public Color skyTop = new(0.25f, 0.45f, 0.75f);
    public Color skyHorizon = new(0.75f, 0.8f, 0.85f);
    public Color skyGround = new(0.36f, 0.34f, 0.3f);

    protected override void Awake()
    {
        TempGameManager.CutsceneOver = true;
        // Sight spheres look for the player; the dozens of soldier limbs inside them only cost time.
        Physics.IgnoreLayerCollision(Physics.IgnoreRaycastLayer, SoldierRig.FleshLayer);
        RenderSettings.Skybox = Material.Skybox(skyTop, skyHorizon, skyGround, 0.6f);
        RenderSettings.Fog = true;
        RenderSettings.FogMode = FogMode.ExponentialSquared;
        RenderSettings.FogColor = skyHorizon;
        RenderSettings.FogDensity = 0.012f;
        RenderSettings.AmbientLight = new Color(0.4f, 0.42f, 0.46f);
    }

    protected override void Update()
    {
        var ragdoll = Input.GetKeyDown(KeyCode.R);
        if ((Input.GetKeyDown(KeyCode.K) || ragdoll) && Nearest() is { } soldier)
        {
            Kill(soldier, ragdoll);
        }
    }

    /// <summary>A kill as a killing shot makes it: counted, out of the scheduler, then the death.</summary>
    public static void Kill(EnemyAI soldier, bool ragdoll)
    {
        if (soldier.GetComponent<CharacterStats>() is { } stats)
        {
            stats.health = 0f;
            KillBookkeeping.KillSoldier(stats, enableAnimator: true);
        }
        else
        {
            soldier.enManager?.RemoveFromLists(soldier);
        }
        if (ragdoll && soldier.GetComponent<RagdollEnable>() is { } body)
        {
            body.EnableRagdoll();
        }
    }

    private static EnemyAI? Nearest()
    {
        var player = PlayerControl.Instance;
        if (!player.IsAlive() || !EnemiesManager.instance.IsAlive())
        {
            return null;
        }
        EnemyAI? best = null;
        var bestDistance = float.PositiveInfinity;
        foreach (var soldier in EnemiesManager.instance.AllEnemies)
        {
            var d = Vector3.Distance(soldier.Transform.Position, player.Transform.Position);
            if (soldier.IsAlive() && d < bestDistance)
            {
                best = soldier;
                bestDistance = d;
            }
        }
        return best;
    }
}
