namespace Ferngate.Game;

/// <summary>A marker the scene data carries; it does nothing.</summary>
public sealed class ShowThePanels : Behaviour
{
}
