namespace Ferngate.Game;

public sealed partial class Dino_AI
{
    private void AttackState()
    {
        if (Herbivoures || !target.IsAlive())
        {
            AI_States = States.Eating;
            return;
        }
        if (agent.IsAlive() && agent.IsOnNavMesh)
        {
            agent.IsStopped = true;
        }
        if (DinoAttackSoundEnable)
        {
            DinoAttackSound();
            DinoAttackSoundEnable = false;
        }
        if (AlternatingBite)
        {
            var clip = RaptorJumpAttack ? "JumpAtack" : "Attack";
            CrossFade(clip);
            if (OnlyOnce)
            {
                Invoke(nameof(ChangeAttackAnim), RaptorJumpAttack ? ClipLength("JumpAtack") : ClipLength("Attack") - 0.3f);
                ScheduleBite(ClipLength(clip) - BiteLead(RaptorJumpAttack));
                OnlyOnce = false;
            }
        }
        else if (SingleBite)
        {
            CrossFade("Attack");
            if (OnlyOnce)
            {
                ScheduleBite(ClipLength("Attack") - 0.1f);
                OnlyOnce = false;
            }
        }
        var aim = target.Transform.Position;
        InstantlyTurn(aim);
        distanceToTarget = Vector3.Distance(Transform.Position, aim);
        // A biter jostled a little way out by the pack stays on its bite; only a target that walks off is chased.
        if (distanceToTarget > StoppingDistance + BiteSlack)
        {
            AI_States = States.Chase;
        }
    }

    /// <summary>Seconds between the bite landing and the end of its clip, by species and clip.</summary>
    private float BiteLead(bool jump) =>
        Raptor ? (jump ? 0.5f : 0.7f)
        : Dilophosaurus ? (jump ? 0.3f : 0.4f)
        : Dimetrodon ? 0.5f
        : TRex ? (jump ? 2.0f : 1.5f)
        : 0.1f;

    private void ScheduleBite(float delay)
    {
        Invoke(nameof(DamagePlayer), delay);
        bitePending = true;
    }

    /// <summary>The target stepped away: the bite in flight misses, and a one-clip biter may bite again.</summary>
    private void CancelBite()
    {
        if (!bitePending)
        {
            return;
        }
        CancelInvoke(nameof(DamagePlayer));
        bitePending = false;
        if (SingleBite)
        {
            OnlyOnce = true;
        }
    }

    /// <summary>Stops a bite that has not landed yet (the death of the biter).</summary>
    internal void CancelPendingBite()
    {
        CancelInvoke(nameof(DamagePlayer));
        bitePending = false;
    }

    public void ChangeAttackAnim()
    {
        OnlyOnce = true;
        RaptorJumpAttack = !RaptorJumpAttack;
    }

    public void DamagePlayer()
    {
        bitePending = false;
        if (SingleBite)
        {
            OnlyOnce = true;
        }
        var player = PlayerControl.Instance;
        if (!player.IsAlive())
        {
            return;
        }
        var health = player.GetComponent<PlayerHealth>();
        if (health?.HealthBar is not { } bar)
        {
            return;
        }
        var wasAlive = bar.FillAmount > 0f;
        var amount = Roars ? (Jeep_TRex_Level ? 2f : 0.7f) : damagePlayer;
        bar.FillAmount -= amount;

        // The arrow and the blood are shown on a best-effort basis: the death test below must run whatever they do.
        try
        {
            if (PainDirectionIndicator.Instance.IsAlive())
            {
                PainDirectionIndicator.Instance.PointArrow(GameObject);
            }
        }
        catch (Exception ex)
        {
            ReportFailure("damage arrow", ex);
        }
        try
        {
            ShowBlood(player.BloodEffect);
        }
        catch (Exception ex)
        {
            ReportFailure("blood splash", ex);
        }

        // Only the bite that empties the bar kills; later bites find the player already dead.
        if (!wasAlive || bar.FillAmount > 0f)
        {
            return;
        }
        if (TRex)
        {
            Invoke(nameof(PlayerDie), 1f);
        }
        else
        {
            AI_States = States.Eating;
            health.Died();
        }
    }

    public void PlayerDie()
    {
        AI_States = States.Eating;
        var player = PlayerControl.Instance;
        if (player.IsAlive() && player.GetComponent<PlayerHealth>() is { } health)
        {
            health.Died();
        }
    }

    private void ShowBlood(GameObject? blood)
    {
        CancelInvoke(nameof(DisableBloodEffect));
        if (blood.IsAlive())
        {
            blood.SetActive(true);
            var t = blood.Transform;
            for (var i = 0; i < 3 && i < t.ChildCount; i++)
            {
                t.GetChild(i).GameObject.SetActive(i == Counter);
            }
        }
        Counter = Counter >= 2 ? 0 : Counter + 1;
        Invoke(nameof(DisableBloodEffect), 0.3f);
    }

    public void DisableBloodEffect()
    {
        var player = PlayerControl.Instance;
        if (!player.IsAlive() || !player.BloodEffect.IsAlive())
        {
            return;
        }
        var blood = player.BloodEffect;
        blood.SetActive(false);
        var t = blood.Transform;
        for (var i = 0; i < 3 && i < t.ChildCount; i++)
        {
            t.GetChild(i).GameObject.SetActive(false);
        }
    }
}
