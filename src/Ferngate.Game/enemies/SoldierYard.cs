namespace Ferngate.Game;

/// <summary>
/// Sets up the soldier yard, a test ground for the soldiers: the intro gate open, sight spheres blind to other
/// soldiers' bodies, a sky; its debug keys: K kills the nearest soldier as a shot would, R kills him with a
/// ragdoll as a blast would, X starts the knife kill on the nearest unaware soldier within reach from behind,
/// U shows or hides every soldier's state label; and it drives the companion dog and its sight, which have
/// no frame hooks of their own.
/// </summary>
public class SoldierYard : Behaviour
{
    /// <summary>How close behind a soldier the player must stand for the knife.</summary>
    public const float StealthReach = 3f;

    public Color skyTop = new(0.25f, 0.45f, 0.75f);
    public Color skyHorizon = new(0.75f, 0.8f, 0.85f);
    public Color skyGround = new(0.36f, 0.34f, 0.3f);
    public DogScript? dog;
    public DogSigth? dogSight;
    public Stealth? stealth;

    protected override void Awake()
    {
        TempGameManager.CutsceneOver = true;
        DogSigth.ResetStatics();
        // Sight spheres look for the player; the dozens of soldier limbs inside them only cost time, and so do the
        // other bodies on "Ignore Raycast" (the dog), as in the levels.
        Physics.IgnoreLayerCollision(Physics.IgnoreRaycastLayer, SoldierRig.FleshLayer);
        Physics.IgnoreLayerCollision(Physics.IgnoreRaycastLayer, Physics.IgnoreRaycastLayer);
        RenderSettings.Skybox = Material.Skybox(skyTop, skyHorizon, skyGround, 0.6f);
        RenderSettings.Fog = true;
        RenderSettings.FogMode = FogMode.ExponentialSquared;
        RenderSettings.FogColor = skyHorizon;
        RenderSettings.FogDensity = 0.012f;
        RenderSettings.AmbientLight = new Color(0.4f, 0.42f, 0.46f);
    }

    protected override void Start()
    {
        dog?.AwakeInit();
        dogSight?.Init();
        if (stealth is { BloodParticle.Length: 0 } knife && knife.EnableKnife is { } blade)
        {
            knife.BloodParticle = [BloodSpray.Create(blade.Transform, "KnifeBlood", new Vector3(0f, 0f, 0.2f))];
        }
    }

    protected override void Update()
    {
        dogSight?.Tick();
        dog?.Tick();
        var ragdoll = Input.GetKeyDown(KeyCode.R);
        if ((Input.GetKeyDown(KeyCode.K) || ragdoll) && Nearest() is { } soldier)
        {
            Kill(soldier, ragdoll);
        }
        if (Input.GetKeyDown(KeyCode.X))
        {
            StealthKill();
        }
        if (Input.GetKeyDown(KeyCode.U))
        {
            foreach (var label in FindObjectsOfType<EnemyUI>())
            {
                label.EnableDisableUI();
            }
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

    /// <summary>The knife kill on the nearest soldier who has not noticed the player and has him at his back; he is held for it.</summary>
    public void StealthKill()
    {
        if (!stealth.IsAlive() || stealth.Stealthkill || Unaware() is not { } soldier)
        {
            return;
        }
        soldier.charStats?.StopMoving();
        soldier.aiStates = EnemyAI.AIstates.onAlertBehaviours;
        stealth.Stealthkill = true;
        stealth.EnemyPosition = soldier.GameObject;
        stealth.PlayerAnimationEffect();
    }

    /// <summary>The nearest living soldier within reach, on patrol, able to be surprised, with the player behind him.</summary>
    public static EnemyAI? Unaware()
    {
        var player = PlayerControl.Instance;
        if (!player.IsAlive() || !EnemiesManager.instance.IsAlive())
        {
            return null;
        }
        EnemyAI? best = null;
        var bestDistance = StealthReach;
        foreach (var soldier in EnemiesManager.instance.AllEnemies)
        {
            if (!soldier.IsAlive() || soldier.aiStates != EnemyAI.AIstates.patrol || !soldier.EnemyCanStealth || soldier.charStats is not { dead: false, health: > 0f })
            {
                continue;
            }
            var toPlayer = player.Transform.Position - soldier.Transform.Position;
            var d = toPlayer.Length();
            if (d < bestDistance && Vector3.Dot(soldier.Transform.Forward, toPlayer) < 0f)
            {
                best = soldier;
                bestDistance = d;
            }
        }
        return best;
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
