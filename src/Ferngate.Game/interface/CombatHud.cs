/*
 * Builds the combat display in code when its object has no child named "Canvas", then links the
 * ammunition counter and the weapon icons to the scene's WeaponManager and to the HandleShooting
 * beside it. Awake builds before it links, because Build is what fills AmmoText and WeaponIcons.
 * Within Build, Text makes a label and Place pins it to a corner, an edge or the centre.
 */
using Ferngate.Engine.UI;

namespace Ferngate.Game;

/// <summary>
/// The heads-up canvas of on-foot combat: a crosshair at the screen centre (where the shots go), the ammunition
/// counter "magazine/spare", the weapon icons named by weapon id, the slow-time count and a line of key hints.
/// It hands the counter and icons to the loadout and the gun when the scene wakes.
/// </summary>
public sealed class CombatHud : Behaviour
{
    /// <summary>
    /// Read only while the canvas is being built; a change after that neither adds nor removes the
    /// hints.
    /// </summary>
    public bool showKeyHints = true;

    public GameObject? AmmoText;
    public GameObject? WeaponIcons;

    protected override void Awake()
    {
        // An existing canvas is kept, and the links below then use whatever AmmoText and
        // WeaponIcons already hold.
        if (Transform.Find("Canvas") is null)
        {
            Build();
        }
        var manager = FindObjectOfType<WeaponManager>();
        if (manager.IsAlive())
        {
            // Only empty slots are filled, so a link set earlier stays.
            manager.CanvasWeaponText ??= AmmoText;
            manager.CanvasWeaponImage ??= WeaponIcons;
            if (manager.GetComponent<HandleShooting>() is { } gun)
            {
                gun.CanvasWeaponText ??= AmmoText;
            }
        }
    }

    private void Build()
    {
        var canvasGo = new GameObject("Canvas");
        canvasGo.Transform.SetParent(Transform, false);
        canvasGo.AddComponent<Canvas>();
        var scaler = canvasGo.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1280, 720);
        scaler.MatchWidthOrHeight = 0.5f;
        var root = canvasGo.Transform;

        var crosshair = Text(root, "Crosshair", "+", 40, Vector2.Zero, new Vector2(60, 60), TextAnchor.MiddleCenter);
        Place(crosshair.RectTransform, Vector2.Zero, new Vector2(60, 60), new Vector2(0.5f, 0.5f));

        var ammo = Text(root, "AmmoText", "0/0", 34, Vector2.Zero, Vector2.Zero, TextAnchor.MiddleCenter);
        // Pinned to the top right corner: the counter covers 24 to 68 units below the top edge,
        // which leaves the icon row free to start at 70.
        Place(ammo.RectTransform, new Vector2(-24, -24), new Vector2(200, 44), Vector2.One);
        AmmoText = ammo.GameObject;
        WeaponIcons = Rect(root, "WeaponIcons", new Vector2(-24, -70), new Vector2(200, 24), Vector2.One).GameObject;
        // An id that occurs twice in the list still gets one icon.
        foreach (var id in PlayerWeapons.Ids.Distinct())
        {
            var icon = Text(WeaponIcons.Transform, id, id, 18, Vector2.Zero, new Vector2(200, 24), TextAnchor.MiddleCenter);
            Place(icon.RectTransform, Vector2.Zero, new Vector2(200, 24), new Vector2(0.5f, 0.5f));
            icon.Color = new Color(0.95f, 0.75f, 0.3f);
            // The icons all lie on the same spot, so each starts hidden; two active at once would
            // overlap.
            icon.GameObject.SetActive(false);
        }
        if (showKeyHints)
        {
            var hints = Text(root, "KeyHints", "F fire   R reload   Q/E weapon   V second gun   Z zoom   T slow time   J/L turn   Space dive",
                16, new Vector2(0, 12), new Vector2(1000, 24), TextAnchor.MiddleCenter);
            hints.RectTransform.AnchorMin = hints.RectTransform.AnchorMax = hints.RectTransform.Pivot = new Vector2(0.5f, 0f);
            hints.RectTransform.AnchoredPosition = new Vector2(0, 12);
        }
    }

    private static RectTransform Rect(Transform parent, string name, Vector2 position, Vector2 size, Vector2 corner) =>
        Place(Child(parent, name).AddComponent<RectTransform>(), position, size, corner);

    private static GameObject Child(Transform parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        return go;
    }

    /// <summary>
    /// Anchors and pivot share one point, so the position is the offset from that point of the
    /// parent to the same point of the element: negative values move inwards from the top right
    /// corner.
    /// </summary>
    private static RectTransform Place(RectTransform rt, Vector2 position, Vector2 size, Vector2 corner)
    {
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = corner;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    /// <summary>
    /// The label starts at the top centre of its parent; callers that want it elsewhere move it
    /// afterwards.
    /// </summary>
    private static Label Text(Transform parent, string name, string text, int size, Vector2 position, Vector2 box, TextAnchor anchor)
    {
        var label = Child(parent, name).AddComponent<Label>();
        Place(label.RectTransform, position, box, new Vector2(0.5f, 1f));
        label.Text = text;
        label.FontSize = size;
        label.Alignment = anchor;
        label.Color = Color.White;
        return label;
    }
}
