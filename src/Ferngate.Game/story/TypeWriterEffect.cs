/*
 * Reveals a line in a label one character at a time. ShowText stores the label and the line, then
 * starts the Reveal coroutine, which writes a longer prefix after each delay. Reveal running out
 * and Skip both end in Finished, which silences the typing sound and brings up the dialogue's next
 * button.
 */
using Ferngate.Engine.UI;

namespace Ferngate.Game;

/// <summary>Letter-by-letter text reveal of dialogues, tutorials and video subtitles.</summary>
public class TypeWriterEffect : Behaviour
{
    public float delay = 0.1f;
    public string fullText = "";
    public string currentText = "";
    public Label? Text;
    public bool VideoCutscene;

    protected override void Start()
    {
        if (VideoCutscene && Text.IsAlive())
        {
            ShowText(Text.Text, Text);
        }
    }

    /// <summary>Starts revealing <paramref name="text"/> into <paramref name="target"/>, cancelling a reveal in progress.</summary>
    public void ShowText(string text, Label? target)
    {
        Text = target;
        StopAllCoroutines();
        fullText = text ?? "";
        currentText = "";
        // Finished disables this source, so each new line has to enable it again.
        if (GetComponent<AudioSource>() is { } typing)
        {
            typing.PlayOnAwake = true;
            typing.Enabled = true;
        }
        // On an inactive object no reveal starts: the label keeps its old text until Skip or
        // another ShowText.
        if (GameObject.ActiveInHierarchy)
        {
            StartCoroutine(Reveal());
        }
    }

    /// <summary>Shows the whole line at once (a reveal in progress stops).</summary>
    public void Skip()
    {
        StopAllCoroutines();
        currentText = fullText;
        if (Text.IsAlive())
        {
            Text.Text = currentText;
        }
        Finished();
    }

    private IEnumerator<object?> Reveal()
    {
        // The bound is inclusive so the full line gets written: "Hi" gives "", "H", "Hi", each
        // followed by a delay, so Finished comes after about 0.3 s at 0.1 s a step.
        for (var i = 0; i <= fullText.Length; i++)
        {
            currentText = fullText[..i];
            if (Text.IsAlive())
            {
                Text.Text = currentText;
            }
            yield return new WaitForSeconds(delay);
        }
        Finished();
    }

    private void Finished()
    {
        if (GetComponent<DialogueHandling>() is { } dialogue && dialogue.NextButtonObj.IsAlive())
        {
            dialogue.NextButtonObj.SetActive(true);
            dialogue.NextButtonObj.GetComponent<Animation>()?.Play("NextOn");
        }
        if (GetComponent<AudioSource>() is { } typing)
        {
            typing.Enabled = false;
        }
    }
}
