// Stand-in: the full class comes with its own issue.
namespace Ferngate.Game;

/// <summary>The damage arrow, reduced to the last attacker it was pointed at.</summary>
public sealed class PainDirectionIndicator : Behaviour
{
    public static PainDirectionIndicator? Instance;

    public GameObject? Target;

    public void PointArrow(GameObject obj) => Target = obj;

    protected override void Awake() => Instance = this;
}
