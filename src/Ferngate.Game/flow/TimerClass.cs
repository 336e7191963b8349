using System.Globalization;
using Ferngate.Engine.UI;

namespace Ferngate.Game;

/// <summary>
/// The level's countdown: one second off every second of scaled time; when it runs out (at zero or below) the
/// level fails once and time stops.
/// </summary>
public sealed class TimerClass : Behaviour
{
    public static bool TimerOver;

    public float time;
    public int minutes;
    public int seconds;
    public string now = "";
    public Label? txt;

    private string[]? texts;

    // The flag outlives its scene; a new countdown starts clean even where no level set-up ran.
    protected override void Awake() => TimerOver = false;

    // The readings are made as the scene loads: the countdown is shown, and starts, only when the intro ends.
    protected override void OnAfterDeserialize() => PrepareTexts();

    protected override void Start()
    {
        PrepareTexts();
        Recompute();
        InvokeRepeating(nameof(decreaseTimeRemaining), 1f, 1f);
    }

    public void decreaseTimeRemaining()
    {
        time -= 1f;
        Recompute();
    }

    protected override void Update()
    {
        if (time <= 0f && !TimerOver)
        {
            TimerOver = true;
            CancelInvoke(nameof(decreaseTimeRemaining));
            Time.TimeScale = 0f;
            if (GameOverAndCompleteHandler.Instance.IsAlive())
            {
                GameOverAndCompleteHandler.Instance.GameOverFunc();
            }
            PlayerPrefs.SetString("RestartLevelName", SceneManager.ActiveSceneName);
        }
        Recompute();
        if (txt.IsAlive())
        {
            txt.Text = now;
        }
    }

    private void Recompute()
    {
        // A start that is not a whole number of seconds still reads 0:00 at the end, never below.
        var left = Math.Max(0f, time);
        minutes = (int)MathF.Floor(left / 60f);
        seconds = (int)MathF.Floor(left - minutes * 60f);
        var total = (minutes * 60) + seconds;
        now = texts is not null && total < texts.Length ? texts[total] : Format(minutes, seconds);
    }

    // Every reading the countdown can show is made at its start, so that the running clock costs no garbage.
    private void PrepareTexts()
    {
        const int MostSeconds = 100 * 60;
        var whole = (int)MathF.Floor(Math.Max(0f, time));
        if (whole >= MostSeconds || texts?.Length == whole + 1)
        {
            return;
        }
        texts = new string[whole + 1];
        for (var i = 0; i <= whole; i++)
        {
            texts[i] = Format(i / 60, i % 60);
        }
    }

    private static string Format(int minutes, int seconds) =>
        string.Format(CultureInfo.InvariantCulture, "{0:0}:{1:00}", minutes, seconds);
}
