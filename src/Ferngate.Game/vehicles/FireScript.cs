// Stand-in: the full class comes with its own issue.
namespace Ferngate.Game;

/// <summary>The player tank's cannon: what the reload fill reads of it.</summary>
public sealed class FireScript : Behaviour
{
    public static FireScript? Instance;

    /// <summary>The cannon is reloading; the reload fill clears it when full.</summary>
    public bool coolingdown;

    protected override void Awake() => Instance = this;
}
