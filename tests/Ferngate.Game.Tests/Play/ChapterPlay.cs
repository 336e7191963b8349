using System.Numerics;
using Ferngate.Engine;
using Ferngate.Engine.UI;
using Ferngate.Kits.Analytics;

namespace Ferngate.Game.Tests.Play;

/// <summary>
/// Plays a chapter as a player does: the save the chapter before leaves, the scene the menu's choice names,
/// then only the mouse on the on-screen buttons, a drag on the right half of the screen, the movement keys and
/// the keys the HUD offers. It reads the world to choose where to go and when to fire; it never sets game state.
/// </summary>
public sealed class ChapterPlay
{
    public const float Dt = 1f / 30f;

    public ChapterPlay(int level, string scene, params (string Key, int Value)[] save)
    {
        Level = level;
        GameTest.UseRepositoryData();
        SceneManager.AddSource(new SceneFileSource());
        AnalyticsEvents.LogPath = Path.Combine(Path.GetTempPath(), $"ferngate-play-{Guid.NewGuid():N}", "analytics.log");
        PlayerPrefs.SetInt("locale", LocaleNumbers.English);
        PlayerPrefs.SetInt("LanguageIsSet", 1);
        PlayerPrefs.SetInt("UserRateIt", 1);
        for (var done = 1; done < level; done++)
        {
            PlayerPrefs.SetInt($"Level{done}Completed", 1);
        }
        foreach (var (key, value) in save)
        {
            PlayerPrefs.SetInt(key, value);
        }
        // What the chapter card's button writes, then the loading panel loads the scene it names.
        PlayerPrefs.SetInt("LevelSelected", level);
        PlayerPrefs.SetString("LevelName", scene);
        SceneManager.LoadSceneNow(PlayerPrefs.GetString("LevelName", ""));
        Step();
    }

    public int Level { get; }

    public bool Won => PlayerPrefs.GetInt($"Level{Level}Completed") == 1;

    public bool Lost => GameOverAndCompleteHandler.Instance is { } end && end.GameOver.IsAlive() && end.GameOver.ActiveInHierarchy;

    public float Played { get; private set; }

    public static GameObject Find(string path)
    {
        var parts = path.Split('/', 2);
        var root = SceneManager.GetActiveScene().GetRootGameObjects().First(r => r.Name == parts[0]);
        return parts.Length == 1 ? root : root.Transform.Find(parts[1])?.GameObject ?? throw new InvalidOperationException($"{path} is not in the scene");
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Runtime.Step(1, Dt);
            Played += Dt;
        }
    }

    public void Wait(float seconds) => Step((int)MathF.Ceiling(seconds / Dt));

    /// <summary>Frames pass until <paramref name="done"/> holds; false when it never did within the time.</summary>
    public bool WaitUntil(Func<bool> done, float seconds)
    {
        for (var t = 0f; t < seconds; t += Dt)
        {
            if (done())
            {
                return true;
            }
            Step();
        }
        return done();
    }

    private static Vector2 Centre(GameObject obj) => obj.GetComponent<RectTransform>()!.ScreenRect.Center;

    /// <summary>A click on an on-screen button, as a finger tap.</summary>
    public void Tap(GameObject button)
    {
        InputFeed.SetMousePosition(Centre(button));
        Step();
        InputFeed.SetMouseButton(0, true);
        Step(2);
        InputFeed.SetMouseButton(0, false);
        Step();
    }

    public void Tap(string path) => Tap(Find(path));

    /// <summary>Holds an on-screen button down for a while (the fire button fires while held).</summary>
    public void Hold(string path, float seconds)
    {
        InputFeed.SetMousePosition(Centre(Find(path)));
        Step();
        InputFeed.SetMouseButton(0, true);
        Wait(seconds);
        InputFeed.SetMouseButton(0, false);
        Step();
    }

    /// <summary>A drag across the right half of the screen: the view turns by <paramref name="pixels"/>.</summary>
    public void Drag(float pixels, float dy = 0f)
    {
        var at = new Vector2(Screen.Width * 0.72f, Screen.Height * 0.55f);
        InputFeed.SetMousePosition(at);
        Step();
        InputFeed.SetMouseButton(0, true);
        Step();
        const int Moves = 8;
        for (var i = 0; i < Moves; i++)
        {
            at += new Vector2(pixels / Moves, dy / Moves);
            InputFeed.SetMousePosition(at);
            Step();
        }
        InputFeed.SetMouseButton(0, false);
        Step();
    }

    public void Key(KeyCode key, float seconds)
    {
        InputFeed.SetKey(key, true);
        Wait(seconds);
        InputFeed.SetKey(key, false);
        Step();
    }

    /// <summary>Reads each line of the level's intro and presses its next button, until play opens.</summary>
    public void PassIntro()
    {
        var dialogue = Find($"Level_{Level}").GetComponentInChildren<DialogueHandling>(true)!;
        while (!TempGameManager.CutsceneOver)
        {
            if (!WaitUntil(() => dialogue.NextButtonObj.IsAlive() && dialogue.NextButtonObj.ActiveInHierarchy, 20f))
            {
                throw new InvalidOperationException("the dialogue's next button never showed");
            }
            Tap(dialogue.NextButtonObj!);
            Step(3);
        }
    }

    public static PlayerControl Player => PlayerControl.Instance!;

    /// <summary>The signed turn, in degrees, from the camera's facing to <paramref name="target"/> on the ground.</summary>
    public static float BearingTo(Vector3 target)
    {
        var cam = Camera.Main!.Transform;
        var to = target - Player.Transform.Position;
        var fwd = cam.Forward;
        var want = MathF.Atan2(to.X, to.Z) * 180f / MathF.PI;
        var have = MathF.Atan2(fwd.X, fwd.Z) * 180f / MathF.PI;
        return Mathf.DeltaAngle(have, want);
    }

    /// <summary>Turns the view towards a point by dragging, a few drags at most.</summary>
    public void Face(Vector3 target, float within = 6f)
    {
        for (var i = 0; i < 12; i++)
        {
            var bearing = BearingTo(target);
            if (MathF.Abs(bearing) <= within)
            {
                return;
            }
            // About 4 pixels a degree with the camera's turn speed; short drags so as not to overshoot.
            Drag(Math.Clamp(bearing, -60f, 60f) * PixelsPerDegree);
        }
    }

    /// <summary>How far a drag turns the view, measured once on this rig.</summary>
    public static float PixelsPerDegree = 2.2f;

    /// <summary>Walks towards a point with the forward key, turning the view on the way.</summary>
    public bool WalkTo(Vector3 target, float near = 1.5f, float seconds = 60f)
    {
        var until = Played + seconds;
        while (Played < until)
        {
            var flat = target - Player.Transform.Position;
            flat.Y = 0f;
            if (flat.Length() <= near)
            {
                InputFeed.SetKey(KeyCode.W, false);
                Step();
                return true;
            }
            if (MathF.Abs(BearingTo(target)) > 12f)
            {
                InputFeed.SetKey(KeyCode.W, false);
                Face(target);
            }
            InputFeed.SetKey(KeyCode.W, true);
            Step(6);
        }
        InputFeed.SetKey(KeyCode.W, false);
        return false;
    }
}
