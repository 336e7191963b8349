using Ferngate.Engine.UI;

namespace Ferngate.Game;

/// <summary>The damage arrow: shown for 2 s after a hit and turned in the screen plane towards the last attacker.</summary>
public class PainDirectionIndicator : Behaviour
{
    public static PainDirectionIndicator? Instance;

    public Transform? arrow;
    public Transform? Player;
    public GameObject? Target;

    /// <summary>Optional overlay hidden together with the arrow.</summary>
    public GameObject? DamageEffect;

    // Soldiers and dinosaurs may hit before the canvas has started.
    protected override void Awake()
    {
        Instance = this;
        // The player's first hit, in play, then finds the arrow's call ready.
        PrepareInvoke(nameof(deactiveArrow));
    }

    protected override void Start() => Instance = this;

    public void PointArrow(GameObject obj)
    {
        if (arrow.IsAlive())
        {
            arrow.GameObject.SetActive(true);
        }
        Target = obj;
        Invoke(nameof(deactiveArrow), 2f);
    }

    public void deactiveArrow()
    {
        if (DamageEffect.IsAlive())
        {
            DamageEffect.SetActive(false);
        }
        if (arrow.IsAlive())
        {
            arrow.GameObject.SetActive(false);
        }
    }

    public void DeactiveArrow() => Invoke(nameof(deactiveArrow), 2f);

    public void CancelInvokeArrow() => CancelInvoke(nameof(deactiveArrow));

    /// <summary>The arrow's roll for an attacker at <paramref name="local"/> in the player's frame: 180 ahead, 270 to the right.</summary>
    public static float ArrowRoll(Vector3 local) => MathF.Atan2(local.X, local.Z) * Mathf.Rad2Deg + 180f;

    protected override void Update()
    {
        if (!Target.IsAlive() || !arrow.IsAlive())
        {
            return;
        }
        var player = PlayerFrame();
        if (player is null)
        {
            return;
        }
        var local = player.InverseTransformPoint(Target.Transform.Position);
        arrow.LocalEulerAngles = new Vector3(0f, 180f, ArrowRoll(local));
    }

    // A canvas arrow in a prefab cannot name the scene's player; it takes the rig's.
    private Transform? PlayerFrame()
    {
        if (Player.IsAlive())
        {
            return Player;
        }
        if (arrow!.GetComponent<RectTransform>() is not null && PlayerControl.Instance is { } control && control.IsAlive())
        {
            return control.Transform;
        }
        return null;
    }
}
