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

    /// <summary>Shows or hides an object that may be missing.</summary>
    public static void Show(GameObject? go, bool shown)
    {
        if (go.IsAlive())
        {
            go.SetActive(shown);
        }
    }

    public static void ShowAll(GameObject[] objects, bool shown)
    {
        foreach (var go in objects)
        {
            Show(go, shown);
        }
    }
}
