namespace Ferngate.Game;

/// <summary>
/// A small panel switcher driven by four static requests. A request is served once and then cleared, so a panel
/// it opened can be closed again.
/// </summary>
public sealed class CanvasHandler : Behaviour
{
    public static bool GameOver_bool;
    public static bool GameComplete_bool;
    public static bool GameQuit_bool;
    public static bool Setting_bool;

    public GameObject? GameComplete;
    public GameObject? GameOver;
    public GameObject? Quit;
    public GameObject? Setting;
    public GameObject?[] CanvasesWhichYouWantToDisable = [];

    public static void ClearRequests()
    {
        GameOver_bool = false;
        GameComplete_bool = false;
        GameQuit_bool = false;
        Setting_bool = false;
    }

    protected override void Awake() => ClearRequests();

    protected override void Update()
    {
#if DEBUG
        // Developer keys: G opens the quit panel, C the complete panel.
        if (Input.GetKeyDown(KeyCode.G))
        {
            GameQuit_bool = true;
        }
        else if (Input.GetKeyDown(KeyCode.C))
        {
            GameComplete_bool = true;
        }
#endif
        if (GameOver_bool)
        {
            GameOver_bool = false;
            ShowEnd(GameOver);
        }
        else if (GameComplete_bool)
        {
            GameComplete_bool = false;
            ShowEnd(GameComplete);
        }
        else if (GameQuit_bool)
        {
            GameQuit_bool = false;
            Quit?.SetActive(true);
        }
        else if (Setting_bool)
        {
            Setting_bool = false;
            Setting?.SetActive(true);
        }
    }

    private void ShowEnd(GameObject? panel)
    {
        panel?.SetActive(true);
        foreach (var obj in CanvasesWhichYouWantToDisable)
        {
            obj?.SetActive(false);
        }
    }
}
