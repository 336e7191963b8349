namespace Ferngate.Game;

/// <summary>A dinosaur's health, its floating health display and its death.</summary>
public sealed class Dino_Stats : Behaviour
{
    /// <summary>Shared by every dinosaur: which of the two death clips the next Raptor, Dimetrodon or T-Rex plays.</summary>
    public static int randomAnim;

    public float health = 100f;

    public float viewAngleLimit = 50f;

    public Vector3 lookPosition;

    public Collider? controllerCollider;

    public bool EnemyNotDied = true;

    public bool MainObjective;

    public GameObject? HUD;

    public int killTime = 15;

    public DinoHealthBar? HealthBar;

    [NonSerialized]
    private bool killed;

    /// <summary>True once <see cref="KillCharacter"/> has run; health is left as it was.</summary>
    public bool IsKilled => killed;

    public void Init()
    {
        if (Name == "Boss")
        {
            health = 300f;
        }
        if (HealthBar.IsAlive())
        {
            HealthBar.MaxValue = health;
            HealthBar.Value = health;
        }
        controllerCollider = GetComponent<Collider>();
        SetBoxColliders(Brain(), enabled: false);
        // Its flinch is ready before the first hit, so that a hit adds nothing to the body.
        if (GetComponent<HitReaction>() is null)
        {
            GameObject.AddComponent<HitReaction>();
        }
    }

    /// <summary>The death: clip, colliders, clean-up, removal after <see cref="killTime"/> seconds.</summary>
    public void KillCharacter()
    {
        // A second kill (a hunt on a body the player already shot) would replay the death and skew the clip choice.
        if (killed)
        {
            return;
        }
        killed = true;
        var ai = Brain();
        if (HealthBar.IsAlive())
        {
            HealthBar.GameObject.SetActive(false);
        }
        if (HUD.IsAlive())
        {
            HUD.SetActive(false);
        }
        ai?.DinoAudio?.DieSound();

        var player = ClipPlayer(ai);
        if (ai is not null && player.IsAlive())
        {
            if (ai.Raptor || ai.Dimetrodon || ai.TRex)
            {
                var clip = randomAnim == 0 ? (ai.Raptor ? "Death" : "Death1") : (ai.Raptor ? "Jump Death" : "Death2");
                player.Play(clip);
                randomAnim = randomAnim >= 1 ? 0 : randomAnim + 1;
            }
            else if (ai.Compsognathus || ai.Carnotaurus || ai.Herbivoures)
            {
                player.CrossFade("Die");
            }
            else if (ai.Dilophosaurus)
            {
                player.CrossFade("Death");
            }
        }
        ai?.CancelPendingBite();

        SetBoxColliders(ai, enabled: true);
        if (controllerCollider.IsAlive())
        {
            controllerCollider.Enabled = false;
        }
        if (GetComponent<NavMeshAgent>() is { } agent)
        {
            agent.Enabled = false;
        }
        ai?.RemoveAllScripts();
        Destroy(GameObject, killTime);
    }

    /// <summary>Waypoint routine: stand.</summary>
    public void Idle() => PlayRoutineClip("Idle");

    /// <summary>Waypoint routine: leap at the prey.</summary>
    public void Attack() => PlayRoutineClip("JumpAtack");

    /// <summary>Waypoint routine: feed.</summary>
    public void Eating() => PlayRoutineClip("Eating");

    /// <summary>A delayed call of one of this component's own methods, for scene-data bindings.</summary>
    public void CallFunctionWithString(string functionIdentifier, float delay) => Invoke(functionIdentifier, delay);

    private void PlayRoutineClip(string clip)
    {
        var ai = Brain();
        if (ai?.commonBehaviors is { _overrideAnimation: true } && ClipPlayer(ai) is { } player && player.IsAlive())
        {
            player.CrossFade(clip);
        }
    }

    private Dino_AI? Brain() => GetComponent<Dino_AI>();

    private Animation? ClipPlayer(Dino_AI? ai) =>
        ai?.anim ?? (ai is { Herbivoures: true } ? GameObject.GetComponentInChildren<Animation>() : GetComponent<Animation>());

    // Read a dinosaur at a time on the main thread; cleared after each use, so it holds nothing between deaths.
    private static readonly List<BoxCollider> BoxScratch = [];

    private static void SetBoxColliders(Dino_AI? ai, bool enabled)
    {
        if (ai is null)
        {
            return;
        }
        foreach (var obj in ai.EnableColliders)
        {
            if (!obj.IsAlive())
            {
                continue;
            }
            obj.GetComponents(BoxScratch);
            foreach (var box in BoxScratch)
            {
                box.Enabled = enabled;
                // Built while the dinosaur lives, so that its fall builds no collider.
                if (!enabled)
                {
                    box.Prebuild();
                }
            }
        }
        BoxScratch.Clear();
    }
}
