namespace Ferngate.Game;

/// <summary>Another chapter layout kept in scene data: a card that swaps its disabled look for its enabled one.</summary>
public class StagesEnables1 : Behaviour
{
    public GameObject? Enable;
    public GameObject? Disable;
    public GameObject?[] StagesObjects = [];
    public Sprite? LookTexture;
    public Sprite? StageTexture;
    public string SceneName = "";

    protected override void Awake()
    {
        Enable?.SetActive(false);
        Disable?.SetActive(true);
    }

    public void LoadLevel()
    {
        foreach (var stage in StagesObjects)
        {
            stage?.SetActive(false);
        }
        Disable?.SetActive(false);
        Enable?.SetActive(true);
    }

    public void ShowThirdNetwork_ADD()
    {
    }

    public void LoadLevelNow()
    {
    }
}
