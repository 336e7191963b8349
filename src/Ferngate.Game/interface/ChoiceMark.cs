using Ferngate.Engine.UI;

namespace Ferngate.Game;

/// <summary>Lights a chosen option's button in the accent colour and gives the others back their own.</summary>
public sealed class ChoiceMark : Behaviour
{
    public static readonly Color Accent = new(0.95f, 0.64f, 0.15f);

    [NonSerialized]
    private Color own;

    [NonSerialized]
    private bool known;

    /// <summary>Whether the button shows as chosen.</summary>
    public bool Chosen { get; private set; }

    public static void Set(GameObject button, bool chosen)
    {
        if (button.GetComponent<Image>() is not { } image)
        {
            return;
        }
        var mark = button.GetComponent<ChoiceMark>() ?? button.AddComponent<ChoiceMark>();
        if (!mark.known)
        {
            mark.own = image.Color;
            mark.known = true;
        }
        mark.Chosen = chosen;
        image.Color = chosen ? new Color(Accent.R, Accent.G, Accent.B, Math.Max(mark.own.A, 0.85f)) : mark.own;
    }
}
