using Ferngate.Engine.UI;

namespace Ferngate.Game;

/// <summary>The bar of the menu's opening loading panel: fills at its speed, then reveals the main menu.</summary>
public class LoadingBar : Behaviour
{
    public Image? loadingbar;

    /// <summary>Fill per second of scaled time.</summary>
    public float speed;

    protected override void Awake()
    {
        if (loadingbar is not null)
        {
            loadingbar.FillAmount = 0f;
        }
    }

    protected override void Update()
    {
        if (loadingbar is null)
        {
            return;
        }
        loadingbar.FillAmount += speed * Time.DeltaTime;
        if (loadingbar.FillAmount >= 1f && Transform.Parent?.GameObject.GetComponent<FadeCanvas>() is { } fade)
        {
            fade.MainMenu?.SetActive(true);
            fade.Loading?.SetActive(false);
        }
    }
}
