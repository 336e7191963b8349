using System.Numerics;
using System.Text.Json;

namespace Ferngate.Engine;

/// <summary>
/// Input played from a JSON-lines file, one event per line, due at a frame or at a time:
/// <code>
/// {"frame": 10, "key": "W", "down": true}
/// {"time": 1.5, "touch": "down", "id": 0, "on": "Canvas/FireButton"}
/// </code>
/// Actions: <c>key</c>+<c>down</c>, <c>mouse</c> [x, y], <c>mouseButton</c>+<c>down</c>, <c>scroll</c> [x, y],
/// <c>touch</c> ("down"/"move"/"up") with <c>id</c> and <c>at</c> [x, y] or <c>on</c> (a UI object),
/// <c>axis</c>+<c>value</c> (a number, or null to clear), <c>text</c>, <c>screenshot</c> (a file name), <c>quit</c>: true.
/// Blank lines and lines starting with // or # are skipped. Coordinates in the file are pixels from the
/// top-left of the screen, as measured on a screenshot; they are turned into the engine's bottom-left
/// convention when applied, using <see cref="ScreenSize"/>.
/// </summary>
public sealed class ScriptedInput
{
    private static readonly Vector2 DefaultScreenSize = new(1280f, 720f);

    // Host time is a float sum of frame times; an event at 0.1 s must not slip a frame for rounding.
    private const double TimeTolerance = 1e-4;

    private readonly Event[] events;

    // File positions of the events due at a frame, by frame, and of those due at a time, by time (each
    // in file order among equals), so a frame looks only at what is due instead of the whole rest of the file.
    private readonly int[] byFrame;
    private readonly int[] byTime;
    private readonly List<int> due = [];
    private int nextByFrame;
    private int nextByTime;

    private ScriptedInput(string sourceName, Event[] events)
    {
        SourceName = sourceName;
        this.events = events;
        var frames = new List<int>();
        var times = new List<int>();
        for (var i = 0; i < events.Length; i++)
        {
            (events[i].Frame >= 0 ? frames : times).Add(i);
        }
        // A stable sort keeps file order among events due together.
        byFrame = [.. frames.OrderBy(i => events[i].Frame)];
        byTime = [.. times.OrderBy(i => events[i].Time)];
    }

    /// <summary>How many events <see cref="Apply"/> has looked at so far: what is due, plus one look ahead per list and frame.</summary>
    internal long EventsLookedAt { get; private set; }

    /// <summary>The screen size in pixels, for turning top-left file coordinates into engine ones.</summary>
    public static Func<Vector2> ScreenSize { get; set; } = () => DefaultScreenSize;

    /// <summary>
    /// Finds the screen position (engine convention, bottom-left) of a UI object by path, or null.
    /// Set by the UI layer; without it, events that name UI objects are skipped with a warning.
    /// </summary>
    public static Func<string, Vector2?>? ResolveUiPoint { get; set; }

    public string SourceName { get; }

    public int Count => events.Length;

    /// <summary>True once every event has been applied.</summary>
    public bool Finished => nextByFrame == byFrame.Length && nextByTime == byTime.Length;

    /// <summary>Set once a <c>"quit": true</c> event has been applied.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Raised with the file name of a <c>"screenshot"</c> event when it is applied.</summary>
    public event Action<string>? ScreenshotRequested;

    public static ScriptedInput Load(string path) => Parse(File.ReadAllText(path), path);

    /// <exception cref="FormatException">A line is bad; the message names the source, the line and the field.</exception>
    public static ScriptedInput Parse(string text, string sourceName)
    {
        ArgumentNullException.ThrowIfNull(text);
        var parsed = new List<Event>();
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith("//", StringComparison.Ordinal) || line.StartsWith('#'))
            {
                continue;
            }
            parsed.Add(new LineParser(sourceName, i + 1).Parse(line));
        }
        return new ScriptedInput(sourceName, [.. parsed]);
    }

    /// <summary>
    /// Feeds, in file order, every event due at or before this frame or time (unscaled seconds since
    /// start) that has not been applied yet. The host calls it before <see cref="Input.BeginFrame"/>,
    /// with the number of the frame about to begin.
    /// </summary>
    public void Apply(int frame, float time)
    {
        due.Clear();
        for (; nextByFrame < byFrame.Length; nextByFrame++)
        {
            EventsLookedAt++;
            if (events[byFrame[nextByFrame]].Frame > frame)
            {
                break;
            }
            due.Add(byFrame[nextByFrame]);
        }
        for (; nextByTime < byTime.Length; nextByTime++)
        {
            EventsLookedAt++;
            if (events[byTime[nextByTime]].Time > time + TimeTolerance)
            {
                break;
            }
            due.Add(byTime[nextByTime]);
        }
        due.Sort();
        foreach (var i in due)
        {
            Run(events[i]);
        }
    }

    private void Run(Event e)
    {
        switch (e.Kind)
        {
            case ActionKind.Key:
                InputFeed.SetKey(e.Key, e.Down);
                break;
            case ActionKind.MouseMove:
                InputFeed.SetMousePosition(ToEngine(e.Point));
                break;
            case ActionKind.MouseButton:
                InputFeed.SetMouseButton(e.Number, e.Down);
                break;
            case ActionKind.Scroll:
                InputFeed.AddScroll(e.Point);
                break;
            case ActionKind.Touch:
                RunTouch(e);
                break;
            case ActionKind.Axis:
                if (e.ClearAxis)
                {
                    Input.ClearVirtualAxis(e.Name!);
                }
                else
                {
                    Input.SetVirtualAxis(e.Name!, e.Value);
                }
                break;
            case ActionKind.Text:
                InputFeed.AddText(e.Name!);
                break;
            case ActionKind.Screenshot:
                ScreenshotRequested?.Invoke(e.Name!);
                break;
            case ActionKind.Quit:
                QuitRequested = true;
                break;
        }
    }

    private void RunTouch(Event e)
    {
        Vector2? at = e.Name is null ? ToEngine(e.Point) : ResolveUi(e);
        switch (e.Touch)
        {
            case TouchAction.Down when at is { } down:
                InputFeed.TouchDown(e.Number, down);
                break;
            case TouchAction.Move when at is { } move:
                InputFeed.TouchMove(e.Number, move);
                break;
            case TouchAction.Up:
                // An unresolved target still lifts the finger, so it is not left down for good.
                if (e.HasPoint && at is { } last)
                {
                    InputFeed.TouchMove(e.Number, last);
                }
                InputFeed.TouchUp(e.Number);
                break;
        }
    }

    private Vector2? ResolveUi(Event e)
    {
        var resolver = ResolveUiPoint;
        var point = resolver?.Invoke(e.Name!);
        if (point is null)
        {
            var why = resolver is null ? "no UI resolver is set" : "it was not found";
            var outcome = e.Touch == TouchAction.Up ? "the finger is lifted where it was" : "the event is skipped";
            Debug.LogWarning($"{SourceName}:{e.Line}: field \"on\": UI object \"{e.Name}\" has no position ({why}); {outcome}.");
        }
        return point;
    }

    private static Vector2 ToEngine(Vector2 topLeft) => InputFeed.FromTopLeft(topLeft, ScreenSize().Y);

    private enum ActionKind
    {
        Key,
        MouseMove,
        MouseButton,
        Scroll,
        Touch,
        Axis,
        Text,
        Screenshot,
        Quit,
    }

    private enum TouchAction
    {
        Down,
        Move,
        Up,
    }

    /// <summary>One line of the file. <see cref="Frame"/> is -1 for events due at a time.</summary>
    private sealed class Event
    {
        public int Line;
        public int Frame = -1;
        public double Time;
        public ActionKind Kind;
        public KeyCode Key;
        public bool Down;
        public int Number;          // mouse button or finger id
        public TouchAction Touch;
        public bool HasPoint;
        public Vector2 Point;       // file coordinates (top-left) or a scroll delta
        public string? Name;        // UI object, axis name, text or screenshot file
        public float Value;
        public bool ClearAxis;
    }

    private readonly struct LineParser(string source, int line)
    {
        private static readonly string[] Actions = ["key", "mouse", "mouseButton", "scroll", "touch", "axis", "text", "screenshot", "quit"];

        // Which fields go with which action.
        private static readonly Dictionary<string, string[]> Companions = new(StringComparer.Ordinal)
        {
            ["down"] = ["key", "mouseButton"],
            ["id"] = ["touch"],
            ["at"] = ["touch"],
            ["on"] = ["touch"],
            ["value"] = ["axis"],
        };

        public Event Parse(string text)
        {
            JsonDocument document;
            try
            {
                document = JsonDocument.Parse(text);
            }
            catch (JsonException ex)
            {
                throw new FormatException($"{source}:{line}: not valid JSON: {ex.Message}", ex);
            }
            using (document)
            {
                if (document.RootElement.ValueKind != JsonValueKind.Object)
                {
                    throw new FormatException($"{source}:{line}: expected a JSON object, found {document.RootElement.ValueKind}.");
                }
                return Read(document.RootElement);
            }
        }

        private Event Read(JsonElement root)
        {
            var fields = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
            string? action = null;
            foreach (var property in root.EnumerateObject())
            {
                var name = property.Name;
                if (name is not ("frame" or "time") && !Actions.Contains(name) && !Companions.ContainsKey(name))
                {
                    throw Fail(name, "not a known field.");
                }
                if (!fields.TryAdd(name, property.Value))
                {
                    throw Fail(name, "given twice.");
                }
                if (Actions.Contains(name))
                {
                    if (action is not null)
                    {
                        throw Fail(name, $"a second action on a line that already has \"{action}\"; one action per line.");
                    }
                    action = name;
                }
            }
            if (action is null)
            {
                throw new FormatException($"{source}:{line}: no action; expected one of {string.Join(", ", Actions)}.");
            }
            foreach (var (name, owners) in Companions)
            {
                if (fields.ContainsKey(name) && !owners.Contains(action))
                {
                    throw Fail(name, $"does not go with \"{action}\".");
                }
            }

            var e = new Event { Line = line };
            ReadWhen(fields, e);
            switch (action)
            {
                case "key":
                    var keyName = ReadString(fields, "key");
                    if (!KeyNames.TryParse(keyName, out e.Key))
                    {
                        throw Fail("key", $"\"{keyName}\" is not a key.");
                    }
                    e.Kind = ActionKind.Key;
                    e.Down = ReadBool(fields, "down");
                    break;
                case "mouse":
                    e.Kind = ActionKind.MouseMove;
                    e.Point = ReadPoint(fields, "mouse");
                    break;
                case "mouseButton":
                    e.Kind = ActionKind.MouseButton;
                    e.Number = ReadInt(fields, "mouseButton", 0, InputState.MouseButtonCount - 1);
                    e.Down = ReadBool(fields, "down");
                    break;
                case "scroll":
                    e.Kind = ActionKind.Scroll;
                    e.Point = ReadPoint(fields, "scroll");
                    break;
                case "touch":
                    ReadTouch(fields, e);
                    break;
                case "axis":
                    e.Kind = ActionKind.Axis;
                    e.Name = ReadString(fields, "axis");
                    var value = Require(fields, "value");
                    e.ClearAxis = value.ValueKind == JsonValueKind.Null;
                    if (!e.ClearAxis)
                    {
                        e.Value = (float)ReadNumber(value, "value");
                    }
                    break;
                case "text":
                    e.Kind = ActionKind.Text;
                    e.Name = ReadString(fields, "text", allowEmpty: true);
                    break;
                case "screenshot":
                    e.Kind = ActionKind.Screenshot;
                    e.Name = ReadString(fields, "screenshot");
                    break;
                case "quit":
                    if (Require(fields, "quit").ValueKind != JsonValueKind.True)
                    {
                        throw Fail("quit", "must be true.");
                    }
                    e.Kind = ActionKind.Quit;
                    break;
            }
            return e;
        }

        private void ReadWhen(Dictionary<string, JsonElement> fields, Event e)
        {
            var hasFrame = fields.TryGetValue("frame", out var frame);
            var hasTime = fields.TryGetValue("time", out var time);
            if (hasFrame == hasTime)
            {
                throw hasFrame
                    ? Fail("time", "cannot go with \"frame\"; an event is due at one or the other.")
                    : Fail("frame", "missing; each line needs \"frame\": N or \"time\": seconds.");
            }
            if (hasFrame)
            {
                e.Frame = ReadInt(fields, "frame", 0, int.MaxValue);
            }
            else
            {
                e.Time = ReadNumber(time, "time");
                if (e.Time < 0)
                {
                    throw Fail("time", $"must be 0 or more, not {e.Time}.");
                }
            }
        }

        private void ReadTouch(Dictionary<string, JsonElement> fields, Event e)
        {
            e.Kind = ActionKind.Touch;
            var phase = ReadString(fields, "touch");
            e.Touch = phase switch
            {
                "down" => TouchAction.Down,
                "move" => TouchAction.Move,
                "up" => TouchAction.Up,
                _ => throw Fail("touch", $"\"{phase}\" is not one of down, move, up."),
            };
            e.Number = ReadInt(fields, "id", 0, int.MaxValue);
            var hasAt = fields.ContainsKey("at");
            var hasOn = fields.ContainsKey("on");
            if (hasAt && hasOn)
            {
                throw Fail("on", "a touch has \"at\" or \"on\", not both.");
            }
            if (!hasAt && !hasOn && e.Touch != TouchAction.Up)
            {
                throw Fail("at", $"missing; touch {phase} needs \"at\": [x, y] or \"on\": \"UI object\".");
            }
            e.HasPoint = hasAt || hasOn;
            if (hasAt)
            {
                e.Point = ReadPoint(fields, "at");
            }
            else if (hasOn)
            {
                e.Name = ReadString(fields, "on");
            }
        }

        private JsonElement Require(Dictionary<string, JsonElement> fields, string name) =>
            fields.TryGetValue(name, out var value) ? value : throw Fail(name, "missing.");

        private bool ReadBool(Dictionary<string, JsonElement> fields, string name) => Require(fields, name).ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Fail(name, "must be true or false."),
        };

        private int ReadInt(Dictionary<string, JsonElement> fields, string name, int min, int max)
        {
            var value = Require(fields, name);
            if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out var number))
            {
                throw Fail(name, $"must be a whole number, not {value.GetRawText()}.");
            }
            if (number < min || number > max)
            {
                throw Fail(name, max == int.MaxValue ? $"must be {min} or more, not {number}." : $"must be {min} to {max}, not {number}.");
            }
            return number;
        }

        private double ReadNumber(JsonElement value, string name)
        {
            if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out var number) || !double.IsFinite(number))
            {
                throw Fail(name, $"must be a number, not {value.GetRawText()}.");
            }
            return number;
        }

        private string ReadString(Dictionary<string, JsonElement> fields, string name, bool allowEmpty = false)
        {
            var value = Require(fields, name);
            if (value.ValueKind != JsonValueKind.String || (!allowEmpty && value.GetString()!.Length == 0))
            {
                throw Fail(name, $"must be a{(allowEmpty ? "" : " non-empty")} string, not {value.GetRawText()}.");
            }
            return value.GetString()!;
        }

        private Vector2 ReadPoint(Dictionary<string, JsonElement> fields, string name)
        {
            var value = Require(fields, name);
            if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != 2)
            {
                throw Fail(name, $"must be [x, y], not {value.GetRawText()}.");
            }
            return new Vector2((float)ReadNumber(value[0], name), (float)ReadNumber(value[1], name));
        }

        private FormatException Fail(string field, string message) => new($"{source}:{line}: field \"{field}\": {message}");
    }
}
