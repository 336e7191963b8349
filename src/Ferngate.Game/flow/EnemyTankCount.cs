using System.Globalization;
using Ferngate.Engine.UI;

namespace Ferngate.Game;

/// <summary>The enemy tanks left; at zero the level completes 3 s later.</summary>
public sealed class EnemyTankCount : Behaviour
{
    public static EnemyTankCount? Instance;
    public static int TankCount;

    public int HowManyTank;
    public GameObject? TextObj;

    private bool completing;

    // Every count the line can show, made once: a tank destroyed in the fight costs no new text.
    private string[] texts = [];

    protected override void Start()
    {
        Instance = this;
        if (GameObject.ActiveInHierarchy)
        {
            TankCount = Transform.ChildCount;
            HowManyTank = TankCount;
            ShowText();
        }
    }

    /// <summary>One enemy tank destroyed (rockets and shells call this).</summary>
    public static void CountTank()
    {
        if (Instance.IsAlive() && TankCount > 0)
        {
            TankCount -= 1;
            Instance.UpdateTankCount();
        }
    }

    public void UpdateTankCount()
    {
        ShowText();
        if (TankCount <= 0 && !completing)
        {
            completing = true;
            Invoke(nameof(GameComplete), 3f);
        }
    }

    private void ShowText()
    {
        if (TextObj.IsAlive() && TextObj.GetComponent<Label>() is { } label)
        {
            if (texts.Length != HowManyTank + 1)
            {
                texts = new string[Math.Max(HowManyTank + 1, 0)];
                for (var i = 0; i < texts.Length; i++)
                {
                    texts[i] = string.Create(CultureInfo.InvariantCulture, $" {i} / {HowManyTank}");
                }
            }
            label.Text = TankCount >= 0 && TankCount < texts.Length ? texts[TankCount]
                : string.Create(CultureInfo.InvariantCulture, $" {TankCount} / {HowManyTank}");
        }
    }

    /// <summary>Marks the tank camera's target destroyed, then completes the level.</summary>
    public void GameComplete()
    {
        if (TanksManager.Instance.IsAlive() && TanksManager.Instance.CameraObj.IsAlive()
            && TanksManager.Instance.CameraObj.GetComponent<Kits.TankCamera.TankFollowCamera>() is { } follow)
        {
            follow.Destroyed = true;
        }
        AllTankDestroyed();
    }

    public void AllTankDestroyed()
    {
        if (GameOverAndCompleteHandler.Instance.IsAlive())
        {
            GameOverAndCompleteHandler.Instance.GameCompleteFunc();
        }
    }
}
