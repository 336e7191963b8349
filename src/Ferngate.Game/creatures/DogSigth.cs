// Stand-in: the full class comes with its own issue.
namespace Ferngate.Game;

/// <summary>The companion dog's sight: the living soldiers inside it and the one it picked.</summary>
public sealed class DogSigth : Behaviour
{
    public static DogSigth? Instance;

    public static List<CharacterStats> trackingTargets = [];

    public GameObject? DogTarget;

    protected override void Awake() => Instance = this;
}
