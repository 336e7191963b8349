namespace Ferngate.Game;

/// <summary>A marker on projectile objects; it has no behaviour of its own.</summary>
public sealed class Projectile : Behaviour
{
}
