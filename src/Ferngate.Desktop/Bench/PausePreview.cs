using Ferngate.Engine;
using Ferngate.Game;
using Ferngate.Kits.Ads;

namespace Ferngate.Desktop;

/// <summary>
/// The yard with the level's pause canvas, for looking at pause, settings and the rewarded video in the window:
/// "PauseYard" plays as is (Escape or the top button pauses); the others open one screen after a second.
/// </summary>
public abstract class PausePreviewScene(string name, string show) : IBenchScene
{
    public string Name => name;

    public void Build()
    {
        var host = new GameObject("PausePreview");
        EngineObject.DontDestroyOnLoad(host);
        // What is on screen after a moment: nothing, "pause", "settings", "ad", or the menu's settings.
        host.AddComponent<PausePreview>().Show = show;
    }
}

public sealed class PauseYard() : PausePreviewScene("PauseYard", "");

public sealed class PauseYardPaused() : PausePreviewScene("PauseYardPaused", "pause");

public sealed class PauseYardSettings() : PausePreviewScene("PauseYardSettings", "settings");

public sealed class PauseYardAd() : PausePreviewScene("PauseYardAd", "ad");

/// <summary>The menu with its settings panel open, once the loading bar is through.</summary>
public sealed class MenuSettings() : PausePreviewScene("MenuSettings", "menu");

/// <summary>Loads the yard (or the menu), adds the pause canvas to the yard, then opens the asked screen.</summary>
public sealed class PausePreview : Behaviour
{
    public string Show = "";

    private string Scene => Show == "menu" ? "MainMenu" : "Yard";

    [NonSerialized] private bool added;
    [NonSerialized] private float since;

    protected override void Start() => SceneManager.LoadScene(Scene);

    protected override void Update()
    {
        if (SceneManager.ActiveSceneName != Scene)
        {
            return;
        }
        if (!added)
        {
            added = true;
            if (Show != "menu" && Resources.Load<GameObject>("prefabs/ui/PauseCanvas") is { } prefab)
            {
                Instantiate(prefab);
            }
            return;
        }
        since += Time.UnscaledDeltaTime;
        if (since < (Show == "menu" ? 5f : 1f) || Show.Length == 0)
        {
            return;
        }
        var pause = ButtonScript.Instance;
        switch (Show)
        {
            case "menu":
                pause?.SettingButton_MainMenu();
                break;
            case "pause":
                pause?.Pause();
                break;
            case "settings":
                pause?.Pause();
                pause?.SettingButton_MainMenu();
                break;
            // The health offer of the heads-up display, as its dialog's accept button calls it.
            case "ad" when AdsManager.Instance is { CanShowRewardedVideo: true } && ButtonController.Instance is { } buttons:
                buttons.GainHealthButton();
                break;
            case "ad":
                return;
        }
        Show = "";
    }
}
