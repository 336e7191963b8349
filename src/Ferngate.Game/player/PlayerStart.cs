namespace Ferngate.Game;

/// <summary>Starts the player's <see cref="CharacterStats"/>, the record soldiers target.</summary>
public sealed class PlayerStart : Behaviour
{
    public CharacterStats? cStats;

    protected override void Start()
    {
        cStats = GetComponent<CharacterStats>();
        if (cStats.IsAlive())
        {
            cStats.Init();
        }
    }
}
