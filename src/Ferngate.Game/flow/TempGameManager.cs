// Stand-in: the full class comes with its own issue.
namespace Ferngate.Game;

/// <summary>The level set-up, reduced to the gate that the intro dialogue opens.</summary>
public sealed class TempGameManager : Behaviour
{
    public static bool CutsceneOver;
}
