namespace Ferngate.Game;

/// <summary>A route drawn for the level designer (lines between its transforms); nothing in play reads it.</summary>
public sealed class PathScript1 : Behaviour
{
    public Transform?[] path = [];
    public Color RayColor = Color.White;
}
