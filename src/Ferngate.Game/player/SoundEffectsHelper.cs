namespace Ferngate.Game;

/// <summary>
/// The game's sound board: one scene-wide source and a clip per effect. Every effect is heard twice at once,
/// from the board's source and as a positioned copy at the board. Soldiers' radio callouts take a second path
/// that throttles them, cycles four lines and scales them by the distance of the soldier ticked last.
/// </summary>
public sealed class SoundEffectsHelper : Behaviour
{
    public static SoundEffectsHelper? Instance;

    /// <summary>The volume of the positioned copy of every effect.</summary>
    public static float Volume = 1f;

    public AudioClip? Alright;
    public AudioClip? AsYouWish;
    public AudioClip? YesSir;
    public AudioClip? Affirmative;
    public AudioClip? Attack;
    public AudioClip? EnemySpotted;
    public AudioClip? ArrowRelease;
    public AudioClip? Dead;
    public AudioClip? Victory;
    public AudioClip? GameOver;
    public AudioClip? No;
    public AudioClip? ClickSound;
    public AudioClip? ActionSound;
    public AudioClip? EnemySound_What;
    public AudioClip? ButtonClick;
    public AudioClip? RPGBlast;
    public AudioClip? CarIn;
    public AudioClip? CarOut;
    public AudioClip? HeadShoot;
    public AudioClip? Excelent;
    public AudioClip? Nice;
    public AudioClip? PlayerDieSound;
    public AudioClip? HealthPickupSound;
    public AudioClip? AmmoPickupSound;
    public AudioClip? GoGoSound;
    public AudioClip? DogBarkSound;
    public AudioClip? EnemyDogBiteSound;
    public AudioClip? Destroy1;
    public AudioClip? Destroy2;
    public AudioClip? StrangledSound;
    public AudioClip? Die1;
    public AudioClip? Die2;
    public AudioClip? Die3;
    public AudioClip? EnemyFire;
    public AudioClip? OpenFire;
    public AudioClip? GetDown;
    public AudioClip? GoThere;
    public AudioClip? CircleParameter;

    public AudioSource? audioSource;

    /// <summary>The head-shot banner.</summary>
    public GameObject? HeadShootObj;

    /// <summary>A callout may play now.</summary>
    public bool EnemySounds = true;

    /// <summary>The callout cycle position (0..3), also the index of the callout cooldown.</summary>
    public int random;

    public int random1;

    /// <summary>The explosion sound may play now.</summary>
    public bool RPGBlastOnlyOnce = true;

    protected override void Awake() => Instance = this;

    public void MakeSound(AudioClip? clip)
    {
        if (clip is null)
        {
            return;
        }
        var scale = clip.Name is "Die1" or "Die2" ? 0.6f : 1f;
        if (audioSource.IsAlive())
        {
            audioSource.PlayOneShot(clip, scale);
        }
        AudioSource.PlayClipAtPoint(clip, Transform.Position, Volume);
    }

    /// <summary>Voice lines that must not overlap: whatever the board plays stops first.</summary>
    public void SoundFunc(AudioClip? clip)
    {
        if (audioSource.IsAlive())
        {
            audioSource.Stop();
        }
        MakeSound(clip);
    }

    /// <summary>
    /// The callout path. Every attempt, played or dropped, pushes the reopening of the gate back: 2, 3 or 4 s by
    /// the cycle position.
    /// </summary>
    public void MakeSound2(AudioClip? clip)
    {
        CancelInvoke(nameof(EnableEnemySounds));
        Invoke(nameof(EnableEnemySounds), random switch { 0 => 2f, 1 => 3f, _ => 4f });
        random = random < 2 ? random + 1 : 0;
        if (!EnemySounds)
        {
            return;
        }
        if (audioSource.IsAlive() && clip is not null)
        {
            audioSource.PlayOneShot(clip, CalloutVolume(EnemyAI.distance));
        }
        EnemySounds = false;
    }

    /// <summary>Callouts fade in steps with the distance of the soldier calling.</summary>
    public static float CalloutVolume(float distance) => distance switch
    {
        < 20f => 1f,
        <= 25f => 0.5f,
        <= 30f => 0.4f,
        <= 35f => 0.3f,
        _ => 0.15f,
    };

    public void EnableEnemySounds() => EnemySounds = true;

    public void StrangledSoundEffect() => MakeSound(StrangledSound);

    public void Die1Effect() => MakeSound(Die1);

    public void Die2Effect() => MakeSound(Die2);

    public void Die3Effect() => MakeSound(Die3);

    public void EnemyFireEffect() => MakeSound2(EnemyFire);

    public void OpenFireEffect() => MakeSound2(OpenFire);

    public void GoThereEffect() => MakeSound2(GoThere);

    public void CircleParameterEffect() => MakeSound2(CircleParameter);

    public void GetDownEffect() => MakeSound2(GetDown);

    public void Destroy1Effect() => MakeSound(Destroy1);

    public void Destroy2Effect() => MakeSound(Destroy2);

    public void DogBarkSoundEffect() => MakeSound(DogBarkSound);

    public void EnemyDogBiteSoundEffect() => MakeSound(EnemyDogBiteSound);

    public void GoGoSoundEffect() => MakeSound(GoGoSound);

    public void HealthPickupSoundEffect() => MakeSound(HealthPickupSound);

    public void AmmoPickupSoundEffect() => MakeSound(AmmoPickupSound);

    /// <summary>The head-shot sound and banner. The banner's timeline plays once the timeline player exists.</summary>
    public void HeadShootEffect()
    {
        MakeSound(HeadShoot);
        if (HeadShootObj.IsAlive())
        {
            HeadShootObj.SetActive(true);
        }
    }

    public void PlayerDieSoundEffect() => MakeSound(PlayerDieSound);

    /// <summary>Explosions within 2 s of each other make one sound.</summary>
    public void RPGBlastEffect()
    {
        if (!RPGBlastOnlyOnce)
        {
            return;
        }
        MakeSound(RPGBlast);
        RPGBlastOnlyOnce = false;
        Invoke(nameof(ActiveRPGSound), 2f);
    }

    public void ActiveRPGSound() => RPGBlastOnlyOnce = true;

    public void ButtonClickSoundEffect() => MakeSound(ButtonClick);

    public void PlayerMovementSounds() => MakeSound(Random.Range(0, 4) switch
    {
        0 => Alright,
        1 => AsYouWish,
        2 => YesSir,
        _ => Affirmative,
    });

    public void PlayerAttackSounds() => MakeSound(Random.Range(0, 3) == 0 ? Attack : EnemySpotted);

    public void ExcelentEffect() => MakeSound(Excelent);

    public void NiceEffect() => MakeSound(Nice);

    public void CarInEffect() => MakeSound(CarIn);

    public void CarOutEffect() => MakeSound(CarOut);

    public void DeadSound() => MakeSound(Dead);

    public void ArrowReleaseSound() => MakeSound(ArrowRelease);

    public void VictorySound() => MakeSound(Victory);

    public void GameOverSound() => MakeSound(GameOver);

    public void NoSound() => MakeSound(No);

    public void ClickSoundEffect() => MakeSound(ClickSound);

    public void ActionSoundEffect() => MakeSound(ActionSound);

    public void EnemySound_WhatEffect() => MakeSound(EnemySound_What);

    /// <summary>The next line of the callout cycle; the position written here wins over the one the callout path advanced.</summary>
    public void DifferentEnemySound()
    {
        if (!EnemySounds)
        {
            return;
        }
        var board = Instance.IsAlive() ? Instance : this;
        switch (random)
        {
            case 0:
                board.MakeSound2(GetDown);
                random = 1;
                break;
            case 1:
                board.MakeSound2(GoThere);
                random = 2;
                break;
            case 2:
                board.MakeSound2(CircleParameter);
                random = 3;
                break;
            default:
                board.MakeSound2(OpenFire);
                random = 0;
                break;
        }
    }

    /// <summary>The attack callout, then 25 s without one.</summary>
    public void DifferentEnemySound2()
    {
        if (Instance.IsAlive())
        {
            Instance.MakeSound2(OpenFire);
        }
        random1 = random1 == 0 ? 1 : 0;
        EnemyAI.AttackingSound = false;
        Invoke(nameof(EnableAttackingSound), 25f);
    }

    public void EnableAttackingSound() => EnemyAI.AttackingSound = true;

    public void CancelDifferentEnemySound() => CancelInvoke(nameof(DifferentEnemySound));
}
