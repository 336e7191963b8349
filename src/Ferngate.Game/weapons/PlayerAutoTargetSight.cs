namespace Ferngate.Game;

/// <summary>The auto-target sight. The auto-target issue fills it in.</summary>
public sealed class PlayerAutoTargetSight : Behaviour
{
    public static PlayerAutoTargetSight? Instance;

    /// <summary>The object the sight locked on; its first child is the aim point.</summary>
    public GameObject? AutoTargetObj;

    /// <summary>Switches the sight off; safe at any time.</summary>
    public void DisableAutoTarget()
    {
    }
}
