// Stand-in: the full class comes with its own issue.
namespace Ferngate.Game;

/// <summary>The companion dog: what the blasts clear of it.</summary>
public sealed class DogScript : Behaviour
{
    public static DogScript? Instance;

    /// <summary>The soldier the dog goes for.</summary>
    public GameObject? Target;

    protected override void Awake() => Instance = this;
}
