using Ferngate.Engine.UI;
using Ferngate.Kits.Analytics;

namespace Ferngate.Game;

/// <summary>
/// The single level-end entry: fills the end panel with the level's shot statistics, saves the completion key,
/// sends the analytics event and shows the panel. A level ends once: the first call of either entry wins.
/// </summary>
public sealed class GameOverAndCompleteHandler : Behaviour
{
    public static GameOverAndCompleteHandler? Instance;

    private static readonly int[] RateUsLevels = [4, 6, 8, 10, 12, 14];

    public GameObject? GameOver;
    public GameObject? GameComplete;
    public GameObject? CompletePanelDeactivationDuringRateUsPanel;
    public GameObject? RateUsPanel;
    public GameObject?[] ObjectsWhichYouWantTo_Disable = [];
    public Label? LevelPoints;
    public Label? HeadShoots;
    public Label? ChestShoots;
    public Label? LegShoots;
    public Label? ArmShoots;
    public Label? TotalPoints;
    public Label? GameOverHeadShoots;
    public Label? GameOverChestShoots;
    public Label? GameOverLegShoots;
    public Label? GameOverArmShoots;

    private bool ended;

    /// <summary>Whether the level has already been won or lost.</summary>
    public bool LevelEnded => ended;

    protected override void Start()
    {
        Instance = this;
        var level = PlayerPrefs.GetInt("LevelSelected", 0);
        var rateUs = RateUsLevels.Contains(level) && PlayerPrefs.GetInt("UserRateIt", 0) != 1;
        RateUsPanel?.SetActive(rateUs);
        CompletePanelDeactivationDuringRateUsPanel?.SetActive(!rateUs);
        Send("Level_Start");
    }

    /// <summary>The level is won; ignored once the level has ended.</summary>
    public void GameCompleteFunc()
    {
        if (ended)
        {
            return;
        }
        ended = true;
        GameCompletePoints();
        var level = PlayerPrefs.GetInt("LevelSelected", 0);
        if (level is >= 1 and <= 16)
        {
            PlayerPrefs.SetInt($"Level{level}Completed", 1);
            PlayerPrefs.Save();
        }
        Invoke(nameof(DisableObj), 0f);
        if (GameComplete.IsAlive())
        {
            GameComplete.Transform.Parent?.GameObject.SetActive(true);
            if (!(RateUsPanel.IsAlive() && RateUsPanel.ActiveInHierarchy))
            {
                GameComplete.SetActive(true);
            }
        }
        Send("Level_Complete");
    }

    /// <summary>The level is lost; ignored once the level has ended.</summary>
    public void GameOverFunc()
    {
        if (ended)
        {
            return;
        }
        ended = true;
        GameOverPoints();
        Invoke(nameof(DisableObj), 0f);
        // The complete panel may wait, shown, inside the hidden end canvas (it stands behind the rate-us dialog).
        if (GameComplete.IsAlive())
        {
            GameComplete.SetActive(false);
        }
        // The rate-us dialog waits in the end canvas for a win; after a loss it would stand over the fail panel and,
        // closed, uncover the complete screen's buttons.
        if (RateUsPanel.IsAlive())
        {
            RateUsPanel.SetActive(false);
        }
        if (GameOver.IsAlive())
        {
            GameOver.Transform.Parent?.GameObject.SetActive(true);
            GameOver.SetActive(true);
        }
        Send("Level_Fail");
    }

    public void GameCompletePoints()
    {
        var game = TempGameManager.Instance.IsAlive() ? TempGameManager.Instance : null;
        Show(HeadShoots, game?.HeadShoots ?? 0);
        Show(ChestShoots, game?.ChestShoots ?? 0);
        Show(LegShoots, game?.LegShoots ?? 0);
        Show(ArmShoots, game?.ArmShoots ?? 0);
        Show(LevelPoints, 200);
        var total = 200;
        if (game is not null)
        {
            game.TotalPoints += 200;
            total = game.TotalPoints;
        }
        Show(TotalPoints, total);
    }

    public void GameOverPoints()
    {
        var game = TempGameManager.Instance.IsAlive() ? TempGameManager.Instance : null;
        Show(GameOverHeadShoots, game?.HeadShoots ?? 0);
        Show(GameOverChestShoots, game?.ChestShoots ?? 0);
        Show(GameOverLegShoots, game?.LegShoots ?? 0);
        Show(GameOverArmShoots, game?.ArmShoots ?? 0);
    }

    public void DisableObj()
    {
        foreach (var obj in ObjectsWhichYouWantTo_Disable)
        {
            if (obj.IsAlive())
            {
                obj.SetActive(false);
            }
        }
    }

    /// <summary>Animation event of the complete panel: its backing image goes and its content (child 1) shows.</summary>
    public void CompletePanel() => Reveal(GameComplete);

    /// <summary>Animation event of the fail panel.</summary>
    public void OverPanel() => Reveal(GameOver);

    private static void Reveal(GameObject? panel)
    {
        if (!panel.IsAlive())
        {
            return;
        }
        if (panel.GetComponent<Image>() is { } image)
        {
            Destroy(image);
        }
        if (panel.Transform.ChildCount > 1)
        {
            panel.Transform.GetChild(1).GameObject.SetActive(true);
        }
    }

    private static void Show(Label? label, int value)
    {
        if (label.IsAlive())
        {
            label.Text = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    private static void Send(string name)
    {
        try
        {
            AnalyticsEvents.CustomEvent(name, new Dictionary<string, object?> { ["LevelNo"] = PlayerPrefs.GetInt("LevelSelected", 0) });
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Analytics never stops play.
        }
    }
}
