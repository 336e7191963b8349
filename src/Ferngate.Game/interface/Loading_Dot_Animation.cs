namespace Ferngate.Game;

/// <summary>A loading screen that goes straight on to the menu's start.</summary>
public class Loading_Dot_Animation : Behaviour
{
    public Vector3 TempPos;
    public bool First = true;
    public bool Second;
    public bool Third;

    protected override void Start()
    {
        PlayerPrefs.SetInt("PanelNumber", 0);
        MenuScenes.LoadNow("MainMenu");
    }
}
