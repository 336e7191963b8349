/*
 * Paces the roars, calls and attack sounds through flags on the brain. The chase ticks run
 * RoarAndCalls, and the attack state runs DinoAttackSound when its flag is up. Calls and attack
 * sounds lower their flag until a delayed Invoke raises it again.
 */
namespace Ferngate.Game;

public sealed partial class Dino_AI
{
    private void RoarAndCalls()
    {
        if (Roars)
        {
            DinoAudio?.FootSteps();
            if (CanRoar)
            {
                if (FirstRoar)
                {
                    AI_States = States.Roar;
                    FirstRoar = false;
                }
                else
                {
                    // Counts only time spent chasing, as the chase states are what run this.
                    RoarTimer += Time.DeltaTime;
                    if (RoarTimer > RoarAfterTime)
                    {
                        RoarTimer = 0f;
                        // RoarState lowers this flag once it has played the sound and scheduled
                        // the return to the chase, so each later roar must raise it again.
                        RoarSound = true;
                        AI_States = States.Roar;
                    }
                }
            }
        }
        if (DinoSoundEnable)
        {
            DinoCallSound();
        }
    }

    private void DinoCallSound()
    {
        if (DinoCall1Sound)
        {
            DinoAudio?.Call1Sound();
            DinoCall1Sound = false;
        }
        else
        {
            // Without a second call this turn stays silent, so the first is heard every 10 seconds
            // instead of 5.
            if (DinoAudio is { Call2: not null })
            {
                DinoAudio.Call2Sound();
            }
            DinoCall1Sound = true;
        }
        DinoSoundEnable = false;
        Invoke(nameof(EnableDinoSound), 5f);
    }

    private void DinoAttackSound()
    {
        var first = DinoAudio?.DinoAttack1;
        var second = DinoAudio?.DinoAttack2;
        float delay;
        if (DinoAttack1Sound)
        {
            DinoAudio?.Attack1Sound();
            DinoAttack1Sound = false;
            delay = first?.Length ?? 0f;
        }
        else if (second is not null)
        {
            DinoAudio!.Attack2Sound();
            DinoAttack1Sound = true;
            delay = second.Length;
        }
        else
        {
            DinoAttack1Sound = true;
            // A silent turn twice as long as the first sound: a 2 s sound is followed by 4 s of
            // quiet.
            delay = 2f * (first?.Length ?? 0f);
        }
        Invoke(nameof(EnableDinoAttackSound), delay);
    }

    public void EnableDinoSound() => DinoSoundEnable = true;

    public void EnableDinoAttackSound() => DinoAttackSoundEnable = true;
}
