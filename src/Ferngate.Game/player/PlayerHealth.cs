namespace Ferngate.Game;

/// <summary>
/// The player's health is the fill of the on-screen health bar (0..1, full at 1). Enemies lower the fill
/// themselves and call <see cref="Died"/> at 0 or below; the death plays and the level fails 2 s later
/// (0.5 s on a level without the on-foot rig). A death happens once: further hits on a dead player change
/// nothing and schedule no second game-over.
/// </summary>
public sealed class PlayerHealth : Behaviour
{
    public static PlayerHealth? Instance;

    public Ferngate.Engine.UI.Image? HealthBar;
    public GameObject? BloodEffect;

    /// <summary>The touch controls, hidden at death.</summary>
    public GameObject? Controlpanel;

    /// <summary>On the mounted-gun level, the gunner who dies instead of the player on foot.</summary>
    public GameObject? IfCarMachineGunner;

    /// <summary>Suppresses the death cry.</summary>
    public bool FemalyPlayer;

    /// <summary>Filled only by <see cref="Init"/>; until then a death leaves the rig ticking.</summary>
    public OptimizeCode? optimizeCode;

    [NonSerialized]
    private bool dead;

    public bool IsDead => dead;

    protected override void Start() => Instance = this;

    public void Init()
    {
        Instance = this;
        optimizeCode = GetComponent<OptimizeCode>();
    }

    public void Died()
    {
        if (dead)
        {
            return;
        }
        dead = true;
        if (Controlpanel.IsAlive())
        {
            Controlpanel.SetActive(false);
        }
        if (!FemalyPlayer && SoundEffectsHelper.Instance.IsAlive())
        {
            SoundEffectsHelper.Instance.PlayerDieSoundEffect();
        }
        var anim = AnimationControl.PlayerAnimator;
        anim?.SetBool("Die", true);
        if (StateManager.Instance.IsAlive())
        {
            // A standing death, unless the player lies after a dive.
            anim?.SetBool("StandingDeath", !StateManager.Instance.layingdown);
        }
        else if (IfCarMachineGunner.IsAlive())
        {
            if (IfCarMachineGunner.GetComponent<IKControlS>() is { } ik)
            {
                ik.ikActive = false;
            }
            IfCarMachineGunner.GetComponent<Animator>()?.Play("Death");
        }
        // Soldiers lose their target.
        GameObject.Tag = "Untagged";
        GameObject.Layer = 0;
        Destroy(GetComponent<CharacterStats>());
        if (optimizeCode.IsAlive())
        {
            optimizeCode.Enabled = false;
        }
        Invoke(nameof(GameOver), AnimationControl.Instance.IsAlive() ? 2f : 0.5f);
    }

    public void GameOver()
    {
        if (GameOverAndCompleteHandler.Instance.IsAlive())
        {
            GameOverAndCompleteHandler.Instance.GameOverFunc();
        }
    }

    /// <summary>No caller in code; scene data may bind it.</summary>
    public void DeactiveBloodEffect() => Invoke(nameof(DeactiveEffect), 0.3f);

    public void DeactiveEffect()
    {
        if (BloodEffect.IsAlive())
        {
            BloodEffect.SetActive(false);
        }
    }
}
