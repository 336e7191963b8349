namespace Ferngate.Game;

/// <summary>The panels that the switching code reads from the menu panel this sits on.</summary>
public class FadeCanvas : Behaviour
{
    public GameObject? Loading;
    public GameObject? MainMenu;
    public GameObject? LevelSelection;
    public GameObject? WeaponSelection;

    /// <summary>The loading panel that leads into the level.</summary>
    public GameObject? LoadingLevel;
}
