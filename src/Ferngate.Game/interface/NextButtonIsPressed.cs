namespace Ferngate.Game;

/// <summary>Would swap the main canvas for the chapter selection once the static flag of <see cref="MenuButtons"/> is raised.</summary>
public class NextButtonIsPressed : Behaviour
{
    public GameObject? MainCanvas;
    public GameObject? LevelSelection;
    public bool Once = true;

    protected override void Update()
    {
        if (Once && MenuButtons.NextButtonIsPressed)
        {
            MainCanvas?.SetActive(false);
            LevelSelection?.SetActive(true);
            Once = false;
            MenuButtons.NextButtonIsPressed = false;
        }
    }
}
