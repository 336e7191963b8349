namespace Ferngate.Game;

/// <summary>At start, hides the children that stand within 70 m of the player; farther ones stay as they are.</summary>
public sealed class DeativateObjWhichIsNotCloserToPlayer : Behaviour
{
    public const float Range = 70f;

    protected override void Start()
    {
        // Without a player there is nothing to measure from, and nothing is hidden.
        if (PlayerControl.Instance is not { } player || !player.IsAlive())
        {
            return;
        }
        var at = player.Transform.Position;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i);
            if (System.Numerics.Vector3.Distance(child.Position, at) < Range)
            {
                child.GameObject.SetActive(false);
            }
        }
    }
}
