/*
 * Turns the raw argument list into one checked settings object before the host is created. Parse
 * walks the list once by index, and its local functions Value and PathValue move that same index
 * forward when an option takes a value. A wrong argument ends parsing with an OptionsException,
 * which Main prints together with Usage before returning 2. The setters are private, so callers
 * can only read the result.
 */
using System.Globalization;

namespace Ferngate.Desktop;

/// <summary>The command line of the executable.</summary>
public sealed class Options
{
    /// <summary>
    /// Main prints this to standard output for --help and to standard error after a wrong argument.
    /// It is plain text with no link to the switch in Parse, so a new option has to be added in
    /// both.
    /// </summary>
    public const string Usage = """
        Usage: Ferngate [options]
          --scene NAME       start in this scene instead of the language screen
          --headless         run without a window (fixed 1/60 s frames, no sound)
          --frames N         stop after N frames
          --screenshot FILE  save the last frame as PNG (needs the window)
          --input FILE       play a scripted input file (JSON lines)
          --log FILE         write the engine log to FILE
          --bench            print frame-time figures (median, p99, the frame's parts, bytes allocated per frame, load time)
          --skip-intro       end a level's intro dialogue at once, so that its enemies are awake
          --data DIR         read content from DIR instead of the game's data folder
          --prefs FILE       keep saved progress and settings in FILE
          --language NAME    stand in for the device language (English, German, Arabic, ...)
          --help             show this text
        """;

    public string? Scene { get; private set; }

    public bool Headless { get; private set; }

    /// <summary>
    /// Null when --frames was not given; Parse stores only values above 0.
    /// </summary>
    public int? Frames { get; private set; }

    public string? Screenshot { get; private set; }

    public string? InputFile { get; private set; }

    public string? LogFile { get; private set; }

    public bool Bench { get; private set; }

    public bool SkipIntro { get; private set; }

    public string? DataDirectory { get; private set; }

    public string? PrefsFile { get; private set; }

    public string? Language { get; private set; }

    public bool Help { get; private set; }

    /// <summary>Parses the arguments; a wrong one throws <see cref="OptionsException"/> with the message to show.</summary>
    public static Options Parse(IReadOnlyList<string> args)
    {
        var o = new Options();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // Advances the loop's own index, so the loop does not read the value as an option:
            // with "--frames 60 --bench", i goes from 0 to 1 here and the loop continues at 2.
            string Value()
            {
                // Text starting with two dashes counts as the next option, so "--scene --bench"
                // reports that --scene needs a value.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    throw new OptionsException($"{arg} needs a value.");
                }
                return args[++i];
            }
            string PathValue()
            {
                var value = Value();
                // Checks only the form of the name; whether the path exists is not tested here.
                if (string.IsNullOrWhiteSpace(value) || value.Contains('\0', StringComparison.Ordinal))
                {
                    throw new OptionsException($"{arg} needs a file or folder name, not '{value}'.");
                }
                return value;
            }
            switch (arg)
            {
                case "--scene":
                    o.Scene = Value();
                    break;
                case "--headless":
                    o.Headless = true;
                    break;
                case "--frames":
                    var text = Value();
                    // NumberStyles.None accepts digits only, so "+5", "-5" and "1,000" fail, as
                    // does a number too large for int; "0" parses and is stopped by the second
                    // test.
                    if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames <= 0)
                    {
                        throw new OptionsException($"--frames takes a whole number above 0, not '{text}'.");
                    }
                    o.Frames = frames;
                    break;
                case "--screenshot":
                    o.Screenshot = PathValue();
                    break;
                case "--input":
                    o.InputFile = PathValue();
                    break;
                case "--log":
                    o.LogFile = PathValue();
                    break;
                case "--bench":
                    o.Bench = true;
                    break;
                case "--skip-intro":
                    o.SkipIntro = true;
                    break;
                case "--data":
                    o.DataDirectory = PathValue();
                    break;
                case "--prefs":
                    o.PrefsFile = PathValue();
                    break;
                case "--language":
                    o.Language = Value();
                    break;
                // Parsing goes on after this, so a wrong argument later in the list still throws.
                case "--help" or "-h":
                    o.Help = true;
                    break;
                // Matching is exact and case-sensitive: "--Bench", "--frames=60" and a stray value
                // all end here.
                default:
                    throw new OptionsException($"Unknown option '{arg}'.");
            }
        }
        // Tested after the loop so that the order of the two options does not matter.
        if (o.Headless && o.Screenshot is not null)
        {
            throw new OptionsException("--screenshot needs the window; leave out --headless.");
        }
        return o;
    }
}

public sealed class OptionsException(string message) : Exception(message);
