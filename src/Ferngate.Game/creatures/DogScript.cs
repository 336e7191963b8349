namespace Ferngate.Game;

/// <summary>
/// The player's companion dog: follows him as a freed hostage does and, when sent by <see cref="DogSigth"/>,
/// runs at a soldier, bites, leaps and kills him, the kill counted like any other. It has no frame hook:
/// whoever drives it calls <see cref="AwakeInit"/> once and <see cref="Tick"/> every frame.
/// </summary>
public class DogScript : PlayerFollower
{
    public const float BiteDistance = 1.5f;
    public const float BarkDistance = 7f;
    public const float AlarmRadius = 20f;

    public static DogScript? Instance;

    public bool AttackMode;
    public bool OnlyOnceSound = true;
    public bool OnlyOnceSound2 = true;
    public bool OnlyOnceAttackFunc = true;
    public ParticleSystem? BloodEffect;

    public void AwakeInit()
    {
        Instance = this;
        TakeAgent();
    }

    public void Tick()
    {
        try
        {
            Step();
        }
        catch (Exception)
        {
            // A failing step ends this frame's work; the next frame tries again.
        }
    }

    private void Step()
    {
        if (!BeginStep())
        {
            return;
        }
        if (AttackMode && !Living(Target))
        {
            // The soldier is gone or was killed by someone else meanwhile: back to the player.
            CallOff();
            return;
        }
        RefreshDestination();
        var arrived = pathComplete();
        if (!AttackMode)
        {
            FollowPlayer(arrived);
        }
        else if (!arrived)
        {
            AttackRun(agent!);
        }
        else
        {
            Bite();
        }
    }

    private void AttackRun(NavMeshAgent agent)
    {
        agent.Speed = AttackRunSpeed;
        TargetToPlayer = true;
        agent.StoppingDistance = BiteDistance;
        if (Vector3.Distance(Transform.Position, Target!.Transform.Position) < BarkDistance)
        {
            if (OnlyOnceSound)
            {
                Sounds()?.DogBarkSoundEffect();
                OnlyOnceSound = false;
            }
            if (Target.GetComponent<EnemyAI>() is { } brain)
            {
                brain.target = GetComponent<CharacterStats>();
            }
            Target.GetComponent<AlliesBehavior>()?.AlertEveryoneInsideRange(AlarmRadius);
        }
        OnlyOnceAttackFunc = true;
        anim?.CrossFade("Run");
    }

    private void Bite()
    {
        var soldier = Target!;
        if (soldier.GetComponent<CapsuleCollider>() is { } capsule)
        {
            capsule.Enabled = false;
        }
        if (soldier.GetComponent<CharacterStats>() is { } stats)
        {
            // Held where he stands until the kill.
            stats.DogAttacking = true;
            stats.StopMoving();
        }
        if (soldier.GetComponent<EnemyAI>() is { } brain)
        {
            brain.aiStates = EnemyAI.AIstates.alert;
        }
        if (OnlyOnceAttackFunc)
        {
            anim?.CrossFade("Attack");
            BloodEffect?.Play();
        }
        if (OnlyOnceSound2)
        {
            BloodEffect?.Play();
            Sounds()?.EnemyDogBiteSoundEffect();
            OnlyOnceSound2 = false;
            Invoke(nameof(BloodEffectFunc), 1.8f);
        }
        soldier.GetComponent<Animator>()?.Play("DogBite");
        if (OnlyOnceAttackFunc && anim is not null && anim.IsPlaying("Attack"))
        {
            BloodEffect?.Play();
            Invoke(nameof(AttackFunc), anim["Attack"]!.Length);
            OnlyOnceAttackFunc = false;
        }
        TargetToPlayer = true;
    }

    /// <summary>The leap that brings the soldier down.</summary>
    public void AttackFunc()
    {
        BloodEffect?.Play();
        anim?.PlayQueued("Jump Attack", QueueMode.PlayNow);
        Invoke(nameof(KillEnemy), anim?["Jump Attack"]?.Length ?? 0f);
    }

    /// <summary>The kill at the end of the leap: counted once, off the dog's and the scheduler's lists, then the death.</summary>
    public void KillEnemy()
    {
        if (!Living(Target))
        {
            return;
        }
        var soldier = Target!;
        var stats = soldier.GetComponent<CharacterStats>()!;
        stats.health = 0f;
        DogSigth.Forget(stats);
        if (agent is not null)
        {
            agent.StoppingDistance = DefaultStoppingDistance;
        }
        soldier.GetComponent<Animator>()?.SetBool("Dead", true);
        KillBookkeeping.KillSoldier(stats, enableAnimator: false);
        AttackMode = false;
        OnlyOnceSound = true;
        OnlyOnceSound2 = true;
        Target = Player;
    }

    private void CallOff()
    {
        CancelInvoke(nameof(AttackFunc));
        CancelInvoke(nameof(KillEnemy));
        if (agent is not null)
        {
            agent.StoppingDistance = DefaultStoppingDistance;
        }
        Target = Player;
        TargetToPlayer = true;
        AttackMode = false;
        OnlyOnceSound = true;
        OnlyOnceSound2 = true;
    }

    /// <summary>A soldier the dog may still attack: there, with health left and not dead by another path.</summary>
    private static bool Living(GameObject? soldier) =>
        soldier.IsAlive() && soldier.GetComponent<CharacterStats>() is { health: > 0f, dead: false, EnemyNotDied: true };

    public void BloodEffectFunc() => BloodEffect?.Play();

    /// <summary>The dog's clip player sits on its model.</summary>
    protected override Animation? OwnClipPlayer => anim;

    private static SoundEffectsHelper? Sounds() => SoundEffectsHelper.Instance.IsAlive() ? SoundEffectsHelper.Instance : null;
}
