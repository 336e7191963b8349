// Stand-in: the full class comes with its own issue.
namespace Ferngate.Game;

/// <summary>The soldier brain, reduced to the activation range that also gates the dinosaur scheduler.</summary>
public sealed class EnemyAI : Behaviour
{
    public static float ActiveRange = 60f;
}
