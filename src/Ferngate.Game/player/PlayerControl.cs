// Stand-in: the full class comes with its own issue.
namespace Ferngate.Game;

/// <summary>The player singleton as the creatures see it: where he is, and his blood overlay.</summary>
public sealed class PlayerControl : Behaviour
{
    public static PlayerControl? Instance;

    public GameObject? BloodEffect;

    protected override void Awake() => Instance = this;
}
