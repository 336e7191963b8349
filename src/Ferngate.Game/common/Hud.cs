namespace Ferngate.Game;

/// <summary>Small writes to heads-up objects that may be missing in a scene.</summary>
public static class Hud
{
    /// <summary>Writes the label on <paramref name="go"/> (or on its first child that has one).</summary>
    public static void SetText(GameObject? go, string text)
    {
        if (go.IsAlive() && go.GetComponentInChildren<Ferngate.Engine.UI.Label>(true) is { } label)
        {
            label.Text = text;
        }
    }

    public static string GetText(GameObject? go) =>
        go.IsAlive() && go.GetComponentInChildren<Ferngate.Engine.UI.Label>(true) is { } label ? label.Text : "";
}
