// Stand-in: the full class comes with its own issue.
namespace Ferngate.Game;

/// <summary>The level set-up; what the player, soldiers and dinosaurs read of it so far.</summary>
public sealed class TempGameManager : Behaviour
{
    public static TempGameManager? Instance;

    /// <summary>
    /// The intro is over: the drag pad may turn the camera and the schedulers keep to their ranges. A level's set-up
    /// clears it until its intro dialogue ends; scenes without an intro (the yards) start with it set.
    /// </summary>
    public static bool CutsceneOver = true;

    /// <summary>The heads-up display's canvas group; the rewarded dialog fades it out and back.</summary>
    public Ferngate.Engine.UI.CanvasGroup? HUDCanvas;

    protected override void Awake() => Instance = this;
}
