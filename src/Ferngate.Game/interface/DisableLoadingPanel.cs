namespace Ferngate.Game;

/// <summary>A loading panel that ends itself from an animation event; it also brings time back from a paused level.</summary>
public class DisableLoadingPanel : Behaviour
{
    public GameObject? MainMenu;

    protected override void Start() => Time.TimeScale = 1f;

    public void DisableLoadingPanelFunc()
    {
        MainMenu?.SetActive(true);
        Transform.Parent?.GameObject.SetActive(false);
    }

    public void LoadInterstitial()
    {
    }
}
