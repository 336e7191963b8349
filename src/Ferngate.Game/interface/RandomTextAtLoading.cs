/*
 * Start picks a hint at once and repeats the pick every two seconds when the current language is
 * English; otherwise it blanks the label once and schedules nothing.
 */
using Ferngate.Engine.UI;

namespace Ferngate.Game;

/// <summary>Rotating hints on a loading screen, in English only; other languages get a blank.</summary>
public class RandomTextAtLoading : Behaviour
{
    private static readonly string[] Hints =
    [
        "Hint : Rotate Camera by dragging finger on screen.",
        "Hint : Slow time if your need less sensitivity.",
    ];

    protected override void Start()
    {
        if (Localize.currentLanguage == "English")
        {
            RandomText();
            InvokeRepeating(nameof(RandomText), 2f, 2f);
        }
        else if (GetComponent<Label>() is { } label)
        {
            label.Text = " ";
        }
    }

    private void RandomText()
    {
        if (GetComponent<Label>() is { } label)
        {
            // Each pick is independent, so the same hint may come up twice running.
            label.Text = Hints[Random.Range(0, Hints.Length)];
        }
    }
}
