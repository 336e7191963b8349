namespace Ferngate.Game;

/// <summary>Clears the saved "Snow" and "Hill" choices when it starts.</summary>
public class ActiveAndDisableCanvas : Behaviour
{
    protected override void Start()
    {
        PlayerPrefs.SetInt("Snow", 0);
        PlayerPrefs.SetInt("Hill", 0);
    }
}
