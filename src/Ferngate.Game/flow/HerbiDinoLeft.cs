using System.Globalization;
using Ferngate.Engine.UI;

namespace Ferngate.Game;

/// <summary>The count of plant-eaters still alive; losing the last one fails the level.</summary>
public sealed class HerbiDinoLeft : Behaviour
{
    public static HerbiDinoLeft? Instance;

    /// <summary>Plant-eaters alive; never below zero.</summary>
    public int Counter
    {
        get;
        set => field = Math.Max(0, value);
    }
    public Label? HerbiLeftText;

    /// <summary>How often <see cref="GameOver"/> ran (the level itself ends once).</summary>
    [NonSerialized]
    public int GameOverCalls;

    protected override void Awake()
    {
        Instance = this;
        Counter = Transform.ChildCount;
        if (HerbiLeftText.IsAlive())
        {
            HerbiLeftText.Transform.Parent?.GameObject.SetActive(true);
            ShowCount();
        }
    }

    /// <summary>One plant-eater lost; the last one fails the level. The count stays at zero.</summary>
    public static void CountLoss()
    {
        var herd = Instance;
        if (!herd.IsAlive() || herd.Counter <= 0)
        {
            return;
        }
        herd.Counter -= 1;
        herd.ShowCount();
        if (herd.Counter < 1)
        {
            herd.GameOver();
        }
    }

    public void ShowCount()
    {
        if (HerbiLeftText.IsAlive())
        {
            HerbiLeftText.Text = Counter.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void GameOver()
    {
        GameOverCalls++;
        if (GameOverAndCompleteHandler.Instance.IsAlive())
        {
            GameOverAndCompleteHandler.Instance.GameOverFunc();
        }
    }
}
