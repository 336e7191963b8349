using System.Numerics;
using Ferngate.Engine;
using Ferngate.Game;

namespace Ferngate.Desktop;

/// <summary>
/// The heads-up canvas with its combat pop-ups running on a plain field: a burst of XP events raising
/// the kill banners, the damage arrow turning round the player, the head-shot counter and a wiggling crosshair,
/// then the rewarded ammunition offer's dialog.
/// </summary>
public sealed class HudDemo : IBenchScene
{
    public string Name => "HudDemo";

    public void Build()
    {
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        cam.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0f, 2f, -6f);
        cam.Transform.LookAt(new Vector3(0f, 1f, 0f));
        new GameObject("Sun").AddComponent<Light>().Type = LightType.Directional;
        var ground = Primitives.Create(PrimitiveType.Plane, "Ground");
        ground.Transform.LocalScale = new Vector3(10f, 1f, 10f);
        ground.GetComponent<MeshRenderer>()!.Material.Color = new Color(0.37f, 0.5f, 0.25f);
        new GameObject("Player").AddComponent<HudDemoDriver>();
        if (Resources.Load<GameObject>("prefabs/ui/HUDCanvas") is { } hud)
        {
            EngineObject.Instantiate(hud);
        }
    }
}

/// <summary>Plays the pop-ups of <see cref="HudDemo"/> in turn.</summary>
public sealed class HudDemoDriver : Behaviour
{
    private static readonly string[] Parts = ["headshoot1", "chestshoot", "armshoot", "legshoot"];

    private GameObject? attacker;
    private int shown;
    private float next = 0.5f;

    protected override void Start()
    {
        attacker = new GameObject("Attacker");
        attacker.Transform.Position = new Vector3(5f, 0f, 0f);
        if (PainDirectionIndicator.Instance is { } pain)
        {
            pain.Player = Transform;
        }
    }

    protected override void Update()
    {
        if (attacker is not null)
        {
            var a = Time.GameTime * 0.8f;
            attacker.Transform.Position = new Vector3(MathF.Sin(a) * 5f, 0f, MathF.Cos(a) * 5f);
        }
        if (Time.GameTime < next)
        {
            return;
        }
        if (Time.GameTime > 4f && ButtonController.Instance is { } buttons)
        {
            buttons.RewardedAdsHandlerPanel_ActivePanel("Earn Bullets");
            Enabled = false;
            return;
        }
        next += 0.45f;
        if (shown < Parts.Length && XP_Handling.Instance is { } xp)
        {
            xp.ShowXp(Parts[shown++]);
        }
        if (PainDirectionIndicator.Instance is { } pain && attacker is not null)
        {
            pain.PointArrow(attacker);
        }
        if (shown == 2 && FindObjectOfType<TextIncrementer>(includeInactive: true) is { } counter && counter.Transform.Parent is { } headShot
            && !headShot.GameObject.ActiveSelf)
        {
            headShot.GameObject.SetActive(true);
            EngineObject.FindObjectOfType<Crosshair>()?.WiggleCrosshair();
        }
    }
}

/// <summary><see cref="HudDemo"/> in a 1920×1080 window, to check the canvas scales.</summary>
public sealed class HudDemo1080 : IBenchScene
{
    public string Name => "HudDemo1080";

    public void Build()
    {
        Screen.SetResolution(1920, 1080, false);
        new HudDemo().Build();
    }
}
