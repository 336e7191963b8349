// Stand-in: the full class comes with its own issue.
namespace Ferngate.Game;

public sealed class TempGameManager : Behaviour
{
    public static TempGameManager? Instance;

    /// <summary>The heads-up display's canvas group; the rewarded dialog fades it out and back.</summary>
    public Ferngate.Engine.UI.CanvasGroup? HUDCanvas;

    protected override void Awake() => Instance = this;
}
