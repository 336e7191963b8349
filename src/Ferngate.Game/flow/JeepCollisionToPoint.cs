namespace Ferngate.Game;

/// <summary>Marks the jeep for the jeep checkpoints.</summary>
public sealed class JeepCollisionToPoint : Behaviour
{
}
