// Stand-in: the full class comes with its own issue.
using Ferngate.Engine.UI;

namespace Ferngate.Game;

/// <summary>An enemy tank's health bar.</summary>
public sealed class EnemyHealth : Behaviour
{
    public Image? HealthBar;
}
