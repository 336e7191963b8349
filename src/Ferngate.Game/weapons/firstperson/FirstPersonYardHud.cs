/*
 * Builds a screen canvas with three labels in Awake and keeps the weapon line and crosshair
 * current in Update. The weapon line compares the weapon, fire mode, reload flag and rounded pull
 * with the values last shown, and is rebuilt only when one differs. The player is looked up
 * lazily, so the display can wake before the player exists. Reload and zoom are read from the
 * player's ironsights, the rest from the current WeaponBehavior.
 */
using Ferngate.Engine.UI;
using Ferngate.Kits.Shooter;

namespace Ferngate.Game;

/// <summary>
/// The first-person yard's display: a crosshair, the weapon in hand with its fire mode and what it is doing
/// (reloading, pulling), the targets hit, and a line of the controls.
/// </summary>
public sealed class FirstPersonYardHud : Behaviour
{
    [NonSerialized] private Label? weapon;
    [NonSerialized] private Label? cross;
    [NonSerialized] private ShooterPlayer? player;
    [NonSerialized] private WeaponBehavior? shownWeapon;
    [NonSerialized] private string shownMode = "";
    [NonSerialized] private bool shownReloading;
    [NonSerialized] private int shownPull;

    protected override void Awake()
    {
        var canvas = Canvas(Transform, "Yard Canvas");
        cross = Text(canvas.Transform, "Crosshair", "+", 36, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(60, 60), TextAnchor.MiddleCenter);
        weapon = Text(canvas.Transform, "Weapon", "", 26, new Vector2(1f, 0f), new Vector2(-40, 104), new Vector2(600, 40), TextAnchor.MiddleRight);
        // The returned label is dropped because this text never changes after creation.
        Text(canvas.Transform, "Hint", "WASD move  drag right half look  F fire  R reload  Z zoom  V melee  G grenade  B mode  X light  1-9 0 Q E weapons  T view",
            16, new Vector2(0.5f, 1f), new Vector2(0, -20), new Vector2(1200, 26), TextAnchor.MiddleCenter);
    }

    protected override void Update()
    {
        player ??= FindObjectOfType<ShooterPlayer>();
        // With no live label or no weapon in hand, the line and crosshair keep their last state.
        if (!weapon.IsAlive() || player?.weapons?.Current is not WeaponBehavior current)
        {
            return;
        }
        var reloading = player.ironsights is { reloading: true };
        // Rounding to whole hundredths limits rebuilds during a pull: 0.503 and 0.498 both give 50
        // and the line stays as it is.
        var pull = (int)MathF.Round(current.fireHoldMult * 100f);
        var mode = current.IsMeleeWeapon || current.fireOnRelease ? "" : current.FireModeName;
        // The line is made again only when something on it changed.
        if (!ReferenceEquals(current, shownWeapon) || mode != shownMode || reloading != shownReloading || pull != shownPull)
        {
            (shownWeapon, shownMode, shownReloading, shownPull) = (current, mode, reloading, pull);
            // Reloading takes precedence over a pull; a pull of 50 reads "pull 0.50".
            var doing = reloading ? "  reloading" : pull > 0 ? $"  pull {pull / 100f:0.00}" : "";
            weapon.Text = current.GameObject.Name + (mode.Length > 0 ? "  " + mode : "") + doing;
        }
        if (cross.IsAlive())
        {
            // The crosshair goes away only when zoomed with the weapon whose object is named
            // "Sniper", so renaming that object brings it back.
            cross.Enabled = player.ironsights is not { zoomed: true } || current.GameObject.Name != "Sniper";
        }
    }

    /// <summary>A screen canvas scaled from 1280×720, under <paramref name="parent"/>.</summary>
    public static GameObject Canvas(Transform parent, string name)
    {
        var canvas = new GameObject(name);
        canvas.Transform.SetParent(parent, false);
        canvas.AddComponent<Canvas>();
        var scaler = canvas.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1280, 720);
        scaler.MatchWidthOrHeight = 0.5f;
        return canvas;
    }

    private static Label Text(Transform parent, string name, string text, int size, Vector2 anchor, Vector2 position, Vector2 box, TextAnchor alignment)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        var rt = go.AddComponent<RectTransform>();
        // Sharing one value for anchors and pivot makes the position an inset from that screen
        // point: the weapon line at (1, 0) with (-40, 104) ends 40 units from the right edge and
        // sits 104 above the bottom.
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = anchor;
        rt.SizeDelta = box;
        rt.AnchoredPosition = position;
        var label = go.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Alignment = alignment;
        label.Color = Color.White;
        return label;
    }
}
