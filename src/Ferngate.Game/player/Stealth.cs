namespace Ferngate.Game;

/// <summary>
/// The silent kill of one soldier from behind: the player's stealth animation with the knife (or the wire),
/// the soldier's stealth death a fixed time later, off the scheduler and the dog's targets, then the player's
/// weapon, buttons and camera back. <see cref="EnemyPosition"/> is set and <see cref="PlayerAnimationEffect"/>
/// called by whoever picks the soldier; one kill runs at a time.
/// </summary>
public class Stealth : Behaviour
{
    public const float KnifeDelay = 2.5f;
    public const float WireDelay = 3.5f;
    public const int StealthKilledLayer = 16;

    public static Stealth? Instance;

    public GameObject? DefaultCam;
    public GameObject? StealthCam;
    public InputHandler? inputHandler;
    public bool Stealthkill;
    public bool CameraRot;
    public bool BeforeStealth;
    public GameObject? EnemyPosition;
    public bool RunUpdate;
    public float PlayerSight = 30f;
    public Vector3 direction;
    public GameObject? EnemyAddress;
    public LayerMask layerMask;
    public bool ActiveStealthButton = true;
    public bool InputHandling;
    public GameObject[] DisableButtonsDuringStealthKill = [];
    public GameObject[] EnableWireGrip = [];
    public GameObject? EnableKnife;
    public float far;
    public bool StealthSoundOnce = true;
    public bool OnlyOnce = true;
    public GameObject? SwitchCam;
    public GameObject? LockTargetObj;
    public ParticleSystem[] BloodParticle = [];

    protected override void Start()
    {
        Instance = this;
        inputHandler = Transform.Parent?.GetComponent<InputHandler>();
    }

    /// <summary>Starts the kill of <see cref="EnemyPosition"/>; the knife is always chosen.</summary>
    public void PlayerAnimationEffect()
    {
        EnemyAddress = EnemyPosition;
        ButtonController.RandomNumberFor_Stealth = 1;
        var anim = AnimationControl.PlayerAnimator;
        anim?.SetBool("Stealth", true);
        if (ButtonController.RandomNumberFor_Stealth != 0)
        {
            anim?.SetInteger("AnimNum", 3);
            Hud.Show(EnableKnife, true);
            Invoke(nameof(EnemyStabedAnimation), KnifeDelay);
        }
        else
        {
            anim?.SetInteger("AnimNum", 2);
            Invoke(nameof(EnemyAnimation), WireDelay);
            Hud.ShowAll(DisableButtonsDuringStealthKill, true);
            Hud.ShowAll(EnableWireGrip, true);
        }
    }

    /// <summary>The knife kill, 2.5 s after the start.</summary>
    public void EnemyStabedAnimation() => Kill(knife: true);

    /// <summary>The wire kill, 3.5 s after the start.</summary>
    public void EnemyAnimation() => Kill(knife: false);

    private void Kill(bool knife)
    {
        var soldier = EnemyPosition;
        if (!MayGoOn())
        {
            return;
        }
        if (!soldier.IsAlive() || soldier.GetComponent<CharacterStats>() is not { dead: false, health: > 0f } stats)
        {
            // Someone else got him first: nothing to kill, the player just gets his weapon back.
            ActiveWeapon();
            DeactiveStealth();
            return;
        }
        if (soldier.Transform.Parent is { } parent)
        {
            parent.GameObject.Layer = StealthKilledLayer;
        }
        if (knife)
        {
            foreach (var blood in BloodParticle)
            {
                blood?.Play();
            }
        }
        else if (soldier.GetComponentInChildren<AI.weaponmanager>() is { Weapons.Count: > 0 } weapons && weapons.Weapons[0].weaponModel.IsAlive())
        {
            weapons.Weapons[0].weaponModel!.SetActive(false);
        }
        if (soldier.GetComponent<EnemyAI>() is { } brain)
        {
            Invoke(nameof(DisableEnemyGun), 0.3f);
            brain.EnemyCanStealth = false;
        }
        if (soldier.GetComponent<Animator>() is { } animator)
        {
            animator.Enabled = true;
            animator.SetBool("Stealth", true);
            animator.SetFloat("AnimNum", knife ? 0.9f : 0.6f);
        }
        // Counted and taken off the scheduler's lists before the death, as every kill path does.
        KillBookkeeping.KillSoldier(stats, enableAnimator: false);
        RemoveFromDogSigth(soldier);
        var after = knife ? 1f : 7f;
        Invoke(nameof(ActiveWeapon), after);
        Invoke(nameof(DeactiveStealth), after);
    }

    /// <summary>
    /// The later steps of a kill make sense only while the player lives and the level runs; otherwise they
    /// leave the end panels and the dead rig alone.
    /// </summary>
    private static bool MayGoOn()
    {
        if (GameOverAndCompleteHandler.Instance is { } end && end.IsAlive() && end.LevelEnded)
        {
            return false;
        }
        if (PlayerHealth.Instance is { } health && health.IsAlive() && (health.IsDead || health.HealthBar is { FillAmount: <= 0f }))
        {
            return false;
        }
        return true;
    }

    public void DisableEnemyGun()
    {
        if (!StealthSoundOnce || !MayGoOn())
        {
            return;
        }
        if (SoundEffectsHelper.Instance is { } sounds && sounds.IsAlive())
        {
            if (ButtonController.RandomNumberFor_Stealth != 0)
            {
                sounds.Die3Effect();
            }
            else
            {
                sounds.StrangledSoundEffect();
            }
        }
        StealthSoundOnce = false;
        Invoke(nameof(EnableStealthSound), 1f);
    }

    public void EnableStealthSound() => StealthSoundOnce = true;

    /// <summary>Takes a dead soldier out of the companion dog's targets.</summary>
    public void RemoveFromDogSigth(GameObject? obj) => DogSigth.RemoveFromDogSigth(obj);

    public void PlayerAnimation() => AnimationControl.PlayerAnimator?.Play("Strangle");

    public void StealthFunc() => Stealthkill = false;

    public void ActiveWeapon()
    {
        if (!MayGoOn())
        {
            return;
        }
        CameraRot = false;
        ActiveStealthButton = true;
        InputHandling = false;
        HideStealthButton();
        ShowPlayerWeapon();
    }

    public void DeactiveStealth()
    {
        if (!MayGoOn())
        {
            return;
        }
        if (SwitchCam.IsAlive() && SwitchCam.GetComponent<MultiCameraSwitcher>() is { } switcher)
        {
            switcher.SwitchCameraFunc();
        }
        OnlyOnce = true;
        ActiveStealthButton = true;
        CancelInvoke(nameof(PlayerAnimation));
        CancelInvoke(nameof(EnemyAnimation));
        CancelInvoke(nameof(EnemyStabedAnimation));
        Hud.ShowAll(DisableButtonsDuringStealthKill, true);
        Invoke(nameof(EnemyFieldOfViewDisable), 2f);
        HideStealthButton();
        ShowPlayerWeapon();
        RunUpdate = false;
        CameraRot = false;
        EnemyPosition = null;
        AnimationControl.PlayerAnimator?.SetBool("Stealth", false);
        Stealthkill = false;
        ActiveStealthButton = true;
        if (StateManager.Instance is { Run: true } state && state.IsAlive())
        {
            if (PlayerControl.Instance.IsAlive())
            {
                PlayerControl.Instance.speed = 0.25f;
            }
            AnimationControl.PlayerAnimator?.SetFloat("Run", 1f);
        }
    }

    /// <summary>Puts the knife and the wire away, 2 s after the kill.</summary>
    public void EnemyFieldOfViewDisable()
    {
        Hud.ShowAll(EnableWireGrip, false);
        Hud.Show(EnableKnife, false);
    }

    public void StealthAnimationStart()
    {
    }

    public void StealthAnimationEnd()
    {
    }

    public void InstantlyTurn(Vector3 destination)
    {
    }

    public void CameraRotateFunc()
    {
    }

    private static void HideStealthButton()
    {
        if (ButtonController.Instance is { } buttons && buttons.IsAlive())
        {
            Hud.Show(buttons.StealthKillObj, false);
        }
    }

    private void ShowPlayerWeapon()
    {
        var weapons = Transform.Parent?.GetComponent<WeaponManager>() ?? WeaponManager.Instance;
        if (weapons.IsAlive() && weapons.currentWeapon?.weaponModel is { } model && model.IsAlive())
        {
            model.SetActive(true);
        }
    }
}
