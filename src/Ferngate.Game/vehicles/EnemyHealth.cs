using Ferngate.Engine.UI;

namespace Ferngate.Game;

/// <summary>
/// An enemy tank's health bar, all or nothing for shells (0 is destroyed). The tank counts towards the
/// objective once, however many shells, rockets or hit zones meet it.
/// </summary>
public sealed class EnemyHealth : Behaviour
{
    public Image? HealthBar;
    public float HealthFloat = 1f;

    /// <summary>The bar over the tank that shows the fill, when it has one.</summary>
    public DinoHealthBar? Bar;

    [NonSerialized]
    private bool counted;

    public bool Counted => counted;

    public float Fill => HealthBar.IsAlive() ? HealthBar.FillAmount : HealthFloat;

    /// <summary>The tank a hit zone or hull collider belongs to.</summary>
    public static EnemyHealth? Of(Collider collider) => collider.GetComponentInParent<EnemyHealth>();

    public void SetFill(float fill)
    {
        if (HealthBar.IsAlive())
        {
            HealthBar.FillAmount = fill;
        }
        HealthFloat = fill;
        if (Bar.IsAlive())
        {
            Bar.Value = fill * Bar.MaxValue;
        }
    }

    /// <summary>Counts the tank as destroyed for the enemy-tank objective; true only the first time.</summary>
    public bool CountDestroyed()
    {
        if (counted)
        {
            return false;
        }
        counted = true;
        if (EnemyTankCount.Instance.IsAlive())
        {
            EnemyTankCount.TankCount -= 1;
            EnemyTankCount.Instance.UpdateTankCount();
        }
        return true;
    }
}
