namespace Ferngate.Game;

/// <summary>At start, lets every child go where it stands, so soldiers grouped under it move freely.</summary>
public sealed class UnparentEnemies : Behaviour
{
    protected override void Start()
    {
        while (Transform.ChildCount > 0)
        {
            Transform.GetChild(0).SetParent(null, true);
        }
    }
}
