// Stand-in: the full class comes with its own issue.
namespace Ferngate.Game;

/// <summary>The game's sound board; soldiers call their callouts and death cries through it.</summary>
public class SoundEffectsHelper : Behaviour
{
    public static SoundEffectsHelper? Instance;

    public void DifferentEnemySound()
    {
    }

    public void DifferentEnemySound2()
    {
    }

    public void GetDownEffect()
    {
    }

    public void Die1Effect()
    {
    }

    public void Die2Effect()
    {
    }

    public void Die3Effect()
    {
    }

    public void CancelDifferentEnemySound()
    {
    }
}
