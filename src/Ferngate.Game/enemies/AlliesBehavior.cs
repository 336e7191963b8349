// Stand-in: the full class comes with its own issue.
namespace Ferngate.Game;

public sealed class AlliesBehavior : Behaviour
{
    public void AlertEveryoneInsideRangeTowardsPlayer(float range, CharacterStats player)
    {
        _ = range;
        _ = player;
    }
}
