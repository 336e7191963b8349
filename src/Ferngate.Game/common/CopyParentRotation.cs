namespace Ferngate.Game;

/// <summary>Kept for the scene data that carries it; it does nothing.</summary>
public sealed class CopyParentRotation : Behaviour
{
}
