namespace Ferngate.Game;

/// <summary>A marker with no behaviour of its own.</summary>
public class OffSound : Behaviour;
