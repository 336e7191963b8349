namespace Ferngate.Game;

/// <summary>The single level-end entry. The level-end issue fills in the score panel, saved progress and end panels.</summary>
public sealed class GameOverAndCompleteHandler : Behaviour
{
    public static GameOverAndCompleteHandler? Instance;

    /// <summary>The end buttons shown when the rate-us dialog closes.</summary>
    public GameObject? CompletePanelDeactivationDuringRateUsPanel;

    protected override void Start() => Instance = this;

    /// <summary>The level fails.</summary>
    public void GameOverFunc()
    {
    }

    /// <summary>The level is won.</summary>
    public void GameCompleteFunc()
    {
    }
}
