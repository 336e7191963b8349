namespace Ferngate.Game;

/// <summary>Plain IK of other characters (the mounted gunner); the aim-IK issue fills it in.</summary>
public sealed class IKControlS : Behaviour
{
    public bool ikActive;
}
