/*
 * Builds its whole display in code when it wakes, then refreshes it every frame. Awake makes one
 * canvas, hands the pop-up and streak labels to XP_Handling and the banner object to the gun, and
 * keeps what Update needs. Update hides the empty pop-up backdrop and composes the status line
 * from whichever counters are live. Since the gun is looked up once, in Awake, it has to exist by
 * then.
 */
using Ferngate.Engine.UI;

namespace Ferngate.Game;

/// <summary>
/// A test yard's small shot display until the heads-up prefab lands: the XP pop-up with its streak banner, the
/// head-shot banner of the player's gun, and a line with the kills left, plant-eaters left and the score.
/// </summary>
public sealed class YardShotHud : Behaviour
{
    [NonSerialized]
    private Label? status;

    [NonSerialized]
    private Label? entry;

    [NonSerialized]
    private Image? backdrop;

    protected override void Awake()
    {
        var canvas = new GameObject("Shot Canvas");
        canvas.Transform.SetParent(Transform, false);
        canvas.AddComponent<Canvas>();
        var scaler = canvas.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1280, 720);
        scaler.MatchWidthOrHeight = 0.5f;

        var list = Child(canvas.Transform, "XP List", new Vector2(0, -90), new Vector2(320, 56));
        backdrop = list.AddComponent<Image>();
        backdrop.Color = new Color(1f, 1f, 1f, 0.55f);
        entry = Text(list.Transform, "Entry", "", 30, Vector2.Zero, new Vector2(320, 56), Color.Black);
        var streak = Text(canvas.Transform, "Kills", "", 40, new Vector2(0, -160), new Vector2(600, 60), new Color(1f, 0.8f, 0.2f));
        streak.GameObject.SetActive(false);
        var xp = list.AddComponent<XP_Handling>();
        xp.Objs = [new XP_Handling.XpObjs { TextObj = entry, Index = 1 }];
        xp.KillsText = streak;

        var headShot = Text(canvas.Transform, "HeadShot", "", 46, new Vector2(0, -230), new Vector2(600, 64), new Color(0.95f, 0.2f, 0.15f));
        headShot.GameObject.AddComponent<Localize>().LocalizeText("headshoot1");
        headShot.GameObject.SetActive(false);
        // YardGun may add the HandleShooting in its own Awake, so that one has to run first for
        // the banner to reach the gun. With no gun found, the banner object is left hidden.
        if (FindObjectOfType<HandleShooting>() is { } gun)
        {
            gun.HeadShootObj = headShot.GameObject;
        }

        status = Text(canvas.Transform, "Status", "", 20, new Vector2(0, -20), new Vector2(900, 30), Color.White);
        Text(canvas.Transform, "Hint", "F head shot   B body shot   click shoots through the cursor", 16, new Vector2(0, -50), new Vector2(900, 24), Color.White);
    }

    protected override void Update()
    {
        if (backdrop.IsAlive() && entry.IsAlive())
        {
            // No empty backdrop before the first pop-up.
            backdrop.Enabled = entry.Text.Length > 0;
        }
        if (!status.IsAlive())
        {
            return;
        }
        // Rebuilt from nothing each frame, so a counter that goes away drops out of the line. With
        // 3 kills left, no herd and a score of 50 it reads "Kills left 3   Score 50".
        var line = "";
        if (EnemyCount.Instance is { } kills && kills.IsAlive())
        {
            line += "Kills left " + kills.Counter + "   ";
        }
        if (HerbiDinoLeft.Instance is { } herd && herd.IsAlive())
        {
            line += "Plant-eaters left " + herd.Counter + "   ";
        }
        if (TempGameManager.Instance is { } manager && manager.IsAlive())
        {
            line += "Score " + manager.TotalPoints;
        }
        status.Text = line;
    }

    private static GameObject Child(Transform parent, string name, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        var rt = go.AddComponent<RectTransform>();
        // Anchors and pivot all sit at the top centre, so a negative y is the distance from the
        // parent's top edge down to the box's top. The XP list at -90 with height 56 covers 90 to
        // 146, which keeps it clear of the streak line at 160.
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0.5f, 1f);
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return go;
    }

    private static Label Text(Transform parent, string name, string text, int size, Vector2 position, Vector2 box, Color color)
    {
        var label = Child(parent, name, position, box).AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Alignment = TextAnchor.MiddleCenter;
        label.Color = color;
        return label;
    }
}
