// Stand-in: the full class comes with its own issue.
namespace Ferngate.Game;

/// <summary>The level's end-panel controller; here only the flag that keeps the settings panel shown.</summary>
public sealed class CanvasHandler : Behaviour
{
    public static bool Setting_bool;
}
