namespace Ferngate.Game;

/// <summary>
/// The companion dog's eyes: a trigger under the player that lists the living soldiers inside it, picks the
/// first of them in front of the player as the dog's target, shows the dog-attack button while there is one,
/// and sends the dog when the button is pressed. Whoever drives the dog calls <see cref="Init"/> once and
/// <see cref="Tick"/> every frame; the trigger bookkeeping and the button run by themselves.
/// </summary>
public class DogSigth : Behaviour
{
    /// <summary>From this far from its target the dog is brought behind the player before it runs.</summary>
    public const float FetchDistance = 8f;

    public static DogSigth? Instance;

    /// <summary>Living soldiers inside the trigger, in order of entry; kept across scene loads, cleared at level start.</summary>
    public static List<CharacterStats> trackingTargets = [];

    public GameObject? DogTarget;
    public GameObject? DogAttackButton;
    public GameObject? Dog;
    public float PlayerSight = 30f;
    public Vector3 direction;
    public Stealth? stealth;

    public void Init()
    {
        Instance = this;
        stealth = GetComponent<Stealth>();
    }

    /// <summary>Forgets what the dog knew of the last scene: its soldiers and, once gone, the dog and its sight.</summary>
    public static void ResetStatics()
    {
        if (!Instance.IsAlive())
        {
            Instance = null;
        }
        if (!DogScript.Instance.IsAlive())
        {
            DogScript.Instance = null;
        }
        trackingTargets.Clear();
    }

    public void Tick()
    {
        // Kills by other paths and destroyed bodies leave the list here, so the choice never lands on them.
        trackingTargets.RemoveAll(s => !s.IsAlive() || s.dead || s.health <= 0f);
        if (DogTarget is not null && (!DogTarget.IsAlive() || DogTarget.GetComponent<CharacterStats>() is not { dead: false, health: > 0f }))
        {
            DogTarget = null;
        }
        var facing = Transform.Parent ?? Transform;
        for (var i = 0; i < trackingTargets.Count && DogTarget is null; i++)
        {
            var soldier = trackingTargets[i];
            direction = soldier.Transform.Position - Transform.Position;
            if (Vec3.Angle(facing.Forward, direction) < PlayerSight)
            {
                DogTarget = soldier.GameObject;
                Hud.Show(DogAttackButton, true);
            }
        }
        if (DogTarget is null)
        {
            Hud.Show(DogAttackButton, false);
        }
    }

    /// <summary>The dog-attack button.</summary>
    public void DogAttack()
    {
        var dog = Dog.IsAlive() ? Dog.GetComponent<DogScript>() : null;
        if (DogTarget.IsAlive() && dog is not null && DogScript.Instance.IsAlive() && !dog.AttackMode)
        {
            if (dog.ReturnDistance() >= FetchDistance && dog.PlayerBack.IsAlive())
            {
                dog.agent?.Warp(dog.PlayerBack.Transform.Position);
                Dog!.Transform.SetPositionAndRotation(dog.PlayerBack.Transform.Position, dog.PlayerBack.Transform.Rotation);
            }
            var tutorial = TutorialHandling.Instance;
            if (tutorial.IsAlive() && tutorial.DogAttackButton)
            {
                tutorial.DogAttackButton = false;
                tutorial.SlowMotion = true;
                tutorial.OnlyOnceTrue();
            }
            Sounds()?.GoGoSoundEffect();
            dog.Target = DogTarget;
            dog.AttackMode = true;
            return;
        }
        Sounds()?.GoGoSoundEffect();
    }

    /// <summary>A soldier that died: off the list, and no longer anyone's target.</summary>
    public static void Forget(CharacterStats soldier)
    {
        trackingTargets.Remove(soldier);
        if (Instance.IsAlive())
        {
            if (Instance.DogTarget == soldier.GameObject)
            {
                Instance.DogTarget = null;
            }
            if (trackingTargets.Count == 0)
            {
                Hud.Show(Instance.DogAttackButton, false);
            }
        }
    }

    /// <summary>
    /// Takes a killed soldier out of the dog's reach: no longer the dog's target, nor the sight's, nor listed.
    /// Every step is skipped where there is no dog (most levels).
    /// </summary>
    public static void RemoveFromDogSigth(GameObject? soldier)
    {
        if (!soldier.IsAlive())
        {
            return;
        }
        if (DogScript.Instance.IsAlive() && DogScript.Instance.Target == soldier)
        {
            DogScript.Instance.Target = null;
        }
        if (Instance.IsAlive() && Instance.DogTarget == soldier)
        {
            Instance.DogTarget = null;
        }
        if (soldier.GetComponent<CharacterStats>() is { } stats)
        {
            trackingTargets.Remove(stats);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GetComponent<CharacterStats>() is { team: not 0, health: > 0f } stats && !trackingTargets.Contains(stats))
        {
            trackingTargets.Add(stats);
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GetComponent<CharacterStats>() is { } stats && trackingTargets.Contains(stats))
        {
            if (DogTarget == stats.GameObject)
            {
                DogTarget = null;
                Hud.Show(DogAttackButton, false);
            }
            trackingTargets.Remove(stats);
        }
    }

    private static SoundEffectsHelper? Sounds() => SoundEffectsHelper.Instance.IsAlive() ? SoundEffectsHelper.Instance : null;
}
