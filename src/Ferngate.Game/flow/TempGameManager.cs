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

    /// <summary>The gameplay camera object that the bullet camera switches off.</summary>
    public GameObject? CamObj;

    public int HeadShootPoints;
    public int ChestShootPoints;
    public int ArmShootPoints;
    public int LegShootPoints;
    public int TailShootPoints;

    public int HeadShoots;
    public int ChestShoots;
    public int ArmShoots;
    public int LegShoots;
    public int TailShoots;
    public int SlooMooKills;
    public int TotalPoints;

    /// <summary>How often the display was hidden and restored; the full class hides the canvases.</summary>
    [NonSerialized]
    public int DisableCanvasesCalls;

    [NonSerialized]
    public int EnableCanvasesCalls;

    public void DisableCanvases() => DisableCanvasesCalls++;

    public void EnableCanvases() => EnableCanvasesCalls++;

    protected override void Awake() => Instance = this;
}
