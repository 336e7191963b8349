namespace Ferngate.Game;

/// <summary>Marks a collider as a place a searching soldier looks behind.</summary>
public class HidingSpot : Behaviour
{
}
