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

    /// <summary>Writes "<paramref name="left"/>/<paramref name="right"/>" on the label, as digits: a counter written at every shot makes no string.</summary>
    public static void SetCounter(GameObject? go, int left, int right)
    {
        if (!go.IsAlive() || go.GetComponentInChildren<Ferngate.Engine.UI.Label>(true) is not { } label)
        {
            return;
        }
        Span<char> digits = stackalloc char[24];
        left.TryFormat(digits, out var n, provider: System.Globalization.CultureInfo.InvariantCulture);
        digits[n++] = '/';
        right.TryFormat(digits[n..], out var m, provider: System.Globalization.CultureInfo.InvariantCulture);
        label.SetText(digits[..(n + m)]);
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
