// Stand-in: the full class comes with its own issue.
namespace Ferngate.Game;

/// <summary>The level set-up; soldiers read only the gate that the intro dialogue opens.</summary>
public class TempGameManager : Behaviour
{
    /// <summary>False until the level's intro has ended; until then every soldier and dinosaur is ticked.</summary>
    public static bool CutsceneOver;
}
