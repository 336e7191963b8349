namespace Ferngate.Game;

/// <summary>
/// A character's health, team, alert state, stance flags and look point, and a soldier's death. The player
/// carries one too: it is what soldiers track as their target.
/// </summary>
public class CharacterStats : Behaviour
{
    /// <summary>Which of the three death animations the next soldier's death plays (0 to 2).</summary>
    public static int randomAnim;

    private static readonly string[] DeathStates = ["death_from_back_headshot", "death_from_front_headshot", "death_from_the_back"];

    public float health = 100f;
    public bool immortal;
    public float viewAngleLimit = 50f;
    public int alertLevel;
    public bool selected;
    public bool dead;
    public bool unconsious;
    public int team;
    public bool crouch;
    public bool run;
    public bool alert = true;
    public bool aim;
    public bool shooting;
    public bool hasCover;
    public bool DogAttacking;
    public GameObject? selectCube;
    public UnitControl? plControl;
    public EnemyAI? enAI;
    public bool reloading;
    public Vector3 lookPosition;
    public POI_Deadbody? enableOnDeath;
    public POI_Unconsious? enableOnUnconsious;
    public AI.weaponmanager? weaponManager;
    public AI.IKHandler? ikHandler;
    public Transform? alertDebugCube;
    public Collider? controllerCollider;
    public float stTimer;
    public AudioSource? DieSound;
    public bool EnemyNotDied = true;
    public bool MainObjective;
    public GameObject? HUD;

    [NonSerialized]
    private readonly List<Behaviour> behaviours = [];

    public void Init()
    {
        health = GameObject.Name == "Boss" ? 300f : 100f;
        controllerCollider = GetComponent<Collider>();
        plControl = GetComponent<UnitControl>();
        ikHandler = GetComponent<AI.IKHandler>();
        weaponManager = GetComponentInChildren<AI.weaponmanager>();
        enAI = GetComponent<EnemyAI>();
        weaponManager?.Init();
        plControl?.Init();
        ikHandler?.Init();
    }

    public void Tick()
    {
        plControl?.Tick();
        ikHandler?.Tick();
        if (selectCube.IsAlive())
        {
            selectCube.SetActive(selected);
        }
        if (run)
        {
            crouch = false;
        }
        if (alertDebugCube.IsAlive())
        {
            var s = alertLevel * 0.05f;
            alertDebugCube.LocalScale = new Vector3(s, s, s);
        }
    }

    public void MoveToPosition(Vector3 position)
    {
        if (plControl is { } mover)
        {
            mover.moveToPosition = true;
            mover.destPosition = position;
        }
    }

    public void StopMoving()
    {
        if (plControl is { } mover)
        {
            mover.moveToPosition = false;
        }
    }

    public void ChangeToAlert(Vector3 poi)
    {
        alert = true;
        StopMoving();
        enAI?.GoOnAlert(poi);
    }

    public void ChangeToNormal()
    {
        enAI?.ChangeAIBehaviour("AI_State_Normal", 0f);
        alert = false;
        crouch = false;
        run = false;
    }

    public void CallFunctionWithString(string functionIdentifier, float delay) => Invoke(functionIdentifier, delay);

    public void Searching() => GetComponent<Animator>()?.Play("Searching");

    public void ChangeStance() => crouch = !crouch;

    public void AlertPhase() => alert = !alert;

    public void ChangeRunState() => run = !run;

    /// <summary>
    /// The soldier's death, once: the death animation and cry, the game's own components off (the animator
    /// keeps playing the fall), the held cover spot freed, the body gone 40 s later. The caller has taken the
    /// soldier out of the scheduler's lists first.
    /// </summary>
    public void KillCharacter()
    {
        if (dead)
        {
            return;
        }
        dead = true;
        if (HUD.IsAlive())
        {
            HUD.SetActive(false);
        }
        var animator = GetComponent<Animator>();
        if (animator is null || !animator.GetBool("Stealth"))
        {
            animator?.Play(DeathStates[randomAnim]);
            if (SoundEffectsHelper.Instance.IsAlive())
            {
                var sounds = SoundEffectsHelper.Instance;
                switch (randomAnim)
                {
                    case 0:
                        sounds.Die1Effect();
                        break;
                    case 1:
                        sounds.Die2Effect();
                        break;
                    default:
                        sounds.Die3Effect();
                        break;
                }
            }
        }
        if (enAI is { OnlyOnce: false } && SoundEffectsHelper.Instance.IsAlive())
        {
            SoundEffectsHelper.Instance.CancelDifferentEnemySound();
        }
        randomAnim = randomAnim >= 2 ? 0 : randomAnim + 1;

        enAI?.attackBehavior?.ReleaseCover();
        GameObject.GetComponents(behaviours);
        foreach (var behaviour in behaviours)
        {
            if (behaviour.GetType().Assembly == typeof(CharacterStats).Assembly)
            {
                behaviour.Enabled = false;
            }
        }
        Enabled = true;
        if (controllerCollider.IsAlive())
        {
            controllerCollider.Enabled = false;
        }
        if (GetComponent<NavMeshAgent>() is { } agent)
        {
            agent.Enabled = false;
        }
        if (enableOnDeath.IsAlive())
        {
            enableOnDeath.Enabled = true;
        }
        Destroy(GameObject, 40f);
    }
}
