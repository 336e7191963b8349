// Stand-in: the full class comes with its own issue.
namespace Ferngate.Game;

/// <summary>The player singleton: soldiers find the player's position, body and blood overlay through it.</summary>
public class PlayerControl : Behaviour
{
    public static PlayerControl? Instance;

    /// <summary>The screen blood overlay that enemy hits switch on.</summary>
    public GameObject? BloodEffect;
}
