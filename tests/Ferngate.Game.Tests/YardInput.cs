using Ferngate.Engine;
using Ferngate.Engine.UI;

namespace Ferngate.Game.Tests;

/// <summary>A desktop player's hands in the character yard: keys tapped and held, buttons of the menus clicked.</summary>
public static class YardInput
{
    public static void Tap(KeyCode key)
    {
        InputFeed.SetKey(key, true);
        Runtime.Step(1);
        InputFeed.SetKey(key, false);
        Runtime.Step(1);
    }

    /// <summary>Holds a key, then lets the body come to rest: the walk eases in and out.</summary>
    public static void Hold(KeyCode key, float seconds)
    {
        InputFeed.SetKey(key, true);
        Runtime.StepSeconds(seconds);
        InputFeed.SetKey(key, false);
        Runtime.StepSeconds(0.5f);
    }

    /// <summary>Clicks the button that the last pass drew with this text, as a player would.</summary>
    public static void Click(string text)
    {
        var button = ImmediateGui.Records.Last(r => r.Kind == "button" && r.Text == text);
        InputFeed.SetMousePosition(InputFeed.FromTopLeft(button.Rect.Center, Screen.Height));
        Runtime.Step(1);
        InputFeed.SetMouseButton(0, true);
        Runtime.Step(1);
        InputFeed.SetMouseButton(0, false);
        // The page that the click opens draws from the next pass.
        Runtime.Step(2);
    }
}
