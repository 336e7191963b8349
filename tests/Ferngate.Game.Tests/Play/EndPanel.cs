using Ferngate.Engine;
using Ferngate.Engine.UI;

namespace Ferngate.Game.Tests.Play;

/// <summary>The end panels as the player reads them.</summary>
public static class EndPanel
{
    /// <summary>The texts the shown panel (fail or complete) puts on the screen, in English.</summary>
    public static string[] Texts(string panel = "GameOver") =>
        GameObject.Find($"EndCanvas/{panel}") is { ActiveInHierarchy: true } shown
            ? [.. shown.GetComponentsInChildren<Label>().Select(l => l.Text)]
            : [];

    /// <summary>Whether the panel lists body-part shots (head, chest, leg, arm).</summary>
    public static bool ListsBodyPartShots(string panel = "GameOver") => Texts(panel).Any(t => t.EndsWith(" SHOTS", StringComparison.Ordinal));
}
