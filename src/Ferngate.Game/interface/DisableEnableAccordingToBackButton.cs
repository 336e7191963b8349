namespace Ferngate.Game;

/// <summary>Shows or hides its object by <see cref="BackButtonAccordingToScene.EnableSelectLevel"/> when created.</summary>
public class DisableEnableAccordingToBackButton : Behaviour
{
    protected override void Awake()
    {
        if (GameObject.Name != "Canvas")
        {
            GameObject.SetActive(BackButtonAccordingToScene.EnableSelectLevel);
        }
        else if (BackButtonAccordingToScene.EnableSelectLevel)
        {
            GameObject.SetActive(false);
        }
    }
}
