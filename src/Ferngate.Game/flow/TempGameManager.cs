// Stand-in: the full class comes with its own issue.
namespace Ferngate.Game;

public sealed class TempGameManager : Behaviour
{
    public static TempGameManager? Instance;

    /// <summary>The intro is over and the drag pad may turn the camera; scenes without an intro start with it set.</summary>
    public static bool CutsceneOver = true;

    /// <summary>The heads-up display's canvas group; the rewarded dialog fades it out and back.</summary>
    public Ferngate.Engine.UI.CanvasGroup? HUDCanvas;

    protected override void Awake() => Instance = this;
}
