using Ferngate.Engine.UI;

namespace Ferngate.Game;

/// <summary>
/// What the player gets when a chapter's level cannot be built from its data: a message panel over the main
/// menu, which comes back in place of an empty, black level with no way out. The log holds the file and line.
/// </summary>
public sealed class ChapterLoadFailure : Behaviour
{
    public const string MessageKey = "chapter_load_failed";
    public const string PanelName = "ChapterLoadFailedPanel";

    // Over the menus and the heads-up display, under an advertisement's own screen.
    private const int SortingOrder = 30000;

    /// <summary>Called whenever a level is asked for; subscribing twice is harmless.</summary>
    internal static void Watch()
    {
        SceneManager.SceneLoadFailed -= OnSceneLoadFailed;
        SceneManager.SceneLoadFailed += OnSceneLoadFailed;
    }

    private static void OnSceneLoadFailed(string scene, Exception error)
    {
        if (!MenuScenes.Levels.Contains(scene))
        {
            return;
        }
        if (GameObject.Find(PanelName) is null)
        {
            Show();
        }
        // The menu's own main panel, not its opening splash.
        PlayerPrefs.SetInt("PanelNumber", 1);
        MenuScenes.LoadNow("MainMenu");
    }

    /// <summary>Closes the panel (its OK button).</summary>
    public void Close() => Destroy(GameObject);

    private static void Show()
    {
        var root = Canvas.CreateScaled(PanelName, SortingOrder, new Vector2(1280, 720)).GameObject;
        DontDestroyOnLoad(root);
        var panel = root.AddComponent<ChapterLoadFailure>();

        // The backdrop takes every pointer, so the menu under the message waits for the OK.
        var backdrop = Rect(root.Transform, "Backdrop", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        backdrop.GameObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.6f);
        var box = Rect(backdrop.Transform, "Box", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(640, 260));
        box.GameObject.AddComponent<Image>().Color = new Color(0.12f, 0.16f, 0.12f, 0.95f);
        Text(box.Transform, "Message", MessageKey, 32, new Vector2(0, 45), new Vector2(600, 110));
        var ok = Rect(box.Transform, "OkButton", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -70), new Vector2(200, 64));
        var okImage = ok.GameObject.AddComponent<Image>();
        okImage.Color = new Color(0.85f, 0.7f, 0.2f, 1f);
        var button = ok.GameObject.AddComponent<Button>();
        button.TargetGraphic = okImage;
        button.OnClick.AddListener(panel.Close);
        Text(ok.Transform, "Text", "ok", 30, Vector2.Zero, new Vector2(200, 64)).Color = new Color(0.08f, 0.08f, 0.08f, 1f);
    }

    private static RectTransform Rect(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size) =>
        RectTransform.CreateChild(parent, name, anchorMin, anchorMax, position, size);

    private static Label Text(Transform parent, string name, string key, int size, Vector2 position, Vector2 box)
    {
        var rect = Rect(parent, name, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), position, box);
        var label = rect.GameObject.AddComponent<Label>();
        label.FontSize = size;
        label.Alignment = TextAnchor.MiddleCenter;
        label.Color = Color.White;
        label.RaycastTarget = false;
        rect.GameObject.AddComponent<Localize>().LocalizeText(key);
        return label;
    }
}
