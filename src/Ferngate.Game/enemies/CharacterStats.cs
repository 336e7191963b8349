// Stand-in: the full class comes with its own issue.
namespace Ferngate.Game;

/// <summary>A character's record; the player carries one as the creatures' target.</summary>
public sealed class CharacterStats : Behaviour
{
}
