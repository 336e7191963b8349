namespace Ferngate.Game;

/// <summary>
/// A freed hostage: walks or runs after the player, keeps station behind him once caught up, and collapses
/// when the player dies. Runs by itself whenever its object is active.
/// </summary>
public class HostageFollow : PlayerFollower
{
    protected override void Awake() => TakeAgent();

    protected override void Update()
    {
        try
        {
            if (BeginStep())
            {
                RefreshDestination();
                FollowPlayer(pathComplete());
            }
        }
        catch (Exception)
        {
            // A missing player, agent, clip or target ends this frame's step; the next frame tries again.
        }
    }
}
