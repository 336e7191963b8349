// Stand-in: the full class comes with its own issue.
namespace Ferngate.Game;

/// <summary>Letter-by-letter text reveal of dialogues and tutorials.</summary>
public class TypeWriterEffect : Behaviour;
