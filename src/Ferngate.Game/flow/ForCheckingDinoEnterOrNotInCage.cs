using Ferngate.Engine.UI;

namespace Ferngate.Game;

/// <summary>
/// The enclosure mission's trigger volumes. The dino volume (the gate corridor) closes the gate behind the T-Rex
/// when it walks out into the enclosure; the player volume calms it and wins the level when the player walks out.
/// </summary>
public sealed class ForCheckingDinoEnterOrNotInCage : Behaviour
{
    public bool Player;
    public bool Dino;
    public Animator? anim;
    public Animator? anim2;
    public Label? TextObj;
    public Label? TextObj2;
    public GameObject? Gate2;
    public GameObject? DinoTRex;
    public GameObject? HUD;
    public GameObject? ShowObjective;

    /// <summary>The T-Rex has walked out of this dino volume into the enclosure.</summary>
    [NonSerialized]
    public bool TRexInside;

    private bool completed;

    protected override void Awake()
    {
        if (anim.IsAlive())
        {
            anim.Enabled = false;
        }
        if (anim2.IsAlive())
        {
            anim2.Enabled = false;
        }
    }

    protected override void OnEnable()
    {
        if (!Player)
        {
            return;
        }
        if (ShowObjective.IsAlive())
        {
            ShowObjective.SetActive(true);
        }
        if (anim.IsAlive())
        {
            anim.Enabled = true;
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (Dino)
        {
            DinoVolumeExit(other);
        }
        else if (Player && other.GetComponentInParent<PlayerControl>() is not null)
        {
            PlayerVolumeExit();
        }
    }

    private void DinoVolumeExit(Collider other)
    {
        if (other.GetComponentInParent<Dino_AI>() is { TRex_ForEnclosure: true })
        {
            // The gate closes once; the T-Rex stepping back and out again changes nothing.
            if (TRexInside)
            {
                return;
            }
            TRexInside = true;
            SetShown(TextObj, false);
            if (Gate2.IsAlive())
            {
                Gate2.SetActive(true);
            }
            Enable(anim);
            Enable(anim2);
            Invoke(nameof(EnableDino), 0.5f);
        }
        else if (other.GetComponentInParent<PlayerControl>() is not null)
        {
            if (HUD.IsAlive())
            {
                HUD.SetActive(false);
            }
            SetShown(TextObj, true);
        }
    }

    private void PlayerVolumeExit()
    {
        // Won once, and only with the T-Rex behind the gate: a volume reached some other way wins nothing.
        if (completed || !TRexIsInside())
        {
            return;
        }
        completed = true;
        if (HUD.IsAlive())
        {
            HUD.SetActive(false);
        }
        SetShown(TextObj2, true);
        if (DinoTRex.IsAlive())
        {
            if (DinoTRex.GetComponent<Dino_AI>() is { } brain)
            {
                brain.IdleBehaviour();
                brain.target = null;
            }
            if (DinoTRex.GetComponentInChildren<Dino_Sight>() is { } sight)
            {
                sight.Enabled = false;
            }
        }
        Enable(anim);
        Invoke(nameof(GameComplete), 2f);
    }

    /// <summary>Inside when a dino volume of the scene saw it walk out; a scene without one keeps the plain rule.</summary>
    private static bool TRexIsInside()
    {
        var any = false;
        foreach (var volume in FindObjectsOfType<ForCheckingDinoEnterOrNotInCage>(includeInactive: true))
        {
            if (volume.Dino)
            {
                any = true;
                if (volume.TRexInside)
                {
                    return true;
                }
            }
        }
        return !any;
    }

    public void EnableDino()
    {
        Enable(anim);
        if (TextObj.IsAlive() && TextObj2.IsAlive())
        {
            SetShown(TextObj, false);
            SetShown(TextObj2, true);
            Invoke(nameof(DeativeTextObj2), 3f);
        }
    }

    public void DeativeTextObj2() => SetShown(TextObj2, false);

    public void GameComplete()
    {
        if (GameOverAndCompleteHandler.Instance is { } end && end.IsAlive())
        {
            end.GameCompleteFunc();
        }
    }

    private static void Enable(Animator? animator)
    {
        if (animator.IsAlive())
        {
            animator.Enabled = true;
        }
    }

    private static void SetShown(Label? text, bool shown)
    {
        if (text.IsAlive())
        {
            text.GameObject.SetActive(shown);
        }
    }
}
