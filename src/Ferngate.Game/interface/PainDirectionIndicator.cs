// Stand-in: the full class comes with its own issue.
namespace Ferngate.Game;

/// <summary>The damage arrow, turned towards the last attacker.</summary>
public class PainDirectionIndicator : Behaviour
{
    public static PainDirectionIndicator? Instance;

    public Transform? arrow;

    public GameObject? Target;

    protected override void Awake() => Instance = this;

    public void PointArrow(GameObject obj)
    {
        arrow?.GameObject.SetActive(true);
        Target = obj;
        Invoke(nameof(deactiveArrow), 2f);
    }

    public void deactiveArrow() => arrow?.GameObject.SetActive(false);
}
