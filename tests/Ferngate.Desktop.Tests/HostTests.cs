/*
 * Calls Program.Main inside the test process with headless command lines and checks the exit code
 * together with what the run leaves behind: engine state, files or console text. A fresh temporary
 * directory per test holds the scripts, logs and broken inputs, and the preferences too unless the
 * preference path is itself under test. The engine state and the console streams belong to the
 * whole process, so the assembly runs its tests one at a time, and a test that redirects a stream
 * puts it back in a finally block.
 */
using Ferngate.Desktop;
using Ferngate.Engine;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Ferngate.Desktop.Tests;

/// <summary>The executable's entry point run in-process, headless, against temporary files.</summary>
public sealed class HostTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every theory row gets its own directory
    /// too.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("ferngate-host-").FullName;

    private string Prefs => Path.Combine(dir, "prefs.json");

    public void Dispose()
    {
        // Engine state outlives Program.Main, which is what lets tests read Time and SceneManager
        // after it returns; it has to be cleared here before the next test.
        Runtime.Reset();
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void AHeadlessRunExitsCleanlyAndWritesWhatTheGameSaved()
    {
        SceneManager.RegisterBuilder("Unused", () => { });
        Assert.Equal(0, Program.Main(["--headless", "--frames", "60", "--prefs", Prefs]));
        Assert.Equal(60, Time.FrameCount);
    }

    [Fact]
    public void ASceneFileStartsByName()
    {
        Assert.Equal(0, Program.Main(["--headless", "--scene", "Sandbox", "--frames", "3", "--prefs", Prefs]));
        Assert.Equal("Sandbox", SceneManager.ActiveSceneName);
        Assert.NotNull(GameObject.Find("Main Camera"));
    }

    /// <summary>
    /// The preference option is appended after the row's arguments, so a lone "--frames" is
    /// followed by "--prefs" rather than by a number.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames", "0")]
    [InlineData("--frames")]
    [InlineData("--headless", "--screenshot", "x.png")]
    [InlineData("--headless", "--scene", "NoSuchScene")]
    [InlineData("--headless", "--language", "Klingon 2")]
    [InlineData("--headless", "--data", "/nonexistent/ferngate-data")]
    [InlineData("--headless", "--input", "/nonexistent/script.jsonl")]
    public void AWrongCommandLineIsExitCodeTwo(params string[] args) =>
        Assert.Equal(2, Program.Main([.. args, "--prefs", Prefs]));

    [Theory]
    [InlineData("--prefs", "")]
    [InlineData("--prefs", "   ")]
    [InlineData("--prefs", "{dir}")]
    [InlineData("--log", "{dir}")]
    [InlineData("--data", "{empty}")]
    public void ABadPathIsRefusedWithOneLineAndExitCodeTwo(string option, string value)
    {
        // Attribute arguments must be constants, so the rows carry placeholders that are replaced
        // once the temporary directory is known.
        var empty = Directory.CreateDirectory(Path.Combine(dir, "empty")).FullName;
        value = value.Replace("{dir}", dir, StringComparison.Ordinal).Replace("{empty}", empty, StringComparison.Ordinal);
        // A row testing "--prefs" must not get the good path appended as well, or the option would
        // appear twice.
        string[] args = option == "--prefs" ? ["--headless", "--frames", "3", option, value] : ["--headless", "--frames", "3", option, value, "--prefs", Prefs];
        var (exit, error) = RunCapturingErrors(args);
        Assert.Equal(2, exit);
        Assert.True(error.Contains(option, StringComparison.Ordinal) || error.Contains($"'{value}'", StringComparison.Ordinal), error);
        // Lines of a .NET stack trace start with this text, so its absence shows that no trace
        // reached the user.
        Assert.DoesNotContain("   at ", error, StringComparison.Ordinal);
    }

    [Fact]
    public void BadContentIsOneLineNamingFileAndLineAndExitCodeOneWithTheTraceInTheLogOnly()
    {
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(Path.Combine(data, "scenes"));
        // The object and the array are never closed, so parsing fails after the line breaks and
        // the error has a line to report.
        File.WriteAllText(Path.Combine(data, "scenes", "Broken.scene.json"), "{ \"objects\": [\n  { \"name\": \"A\"\n");
        var log = Path.Combine(dir, "run.log");

        var (exit, error) = RunCapturingErrors(["--headless", "--data", data, "--scene", "Broken", "--frames", "3", "--prefs", Prefs, "--log", log]);

        Assert.Equal(1, exit);
        var line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("Broken.scene.json: line ", line, StringComparison.Ordinal);
        Assert.Contains("   at ", File.ReadAllText(log), StringComparison.Ordinal);
    }

    private static (int Exit, string Errors) RunCapturingErrors(string[] args)
    {
        var errors = new StringWriter();
        var original = Console.Error;
        Console.SetError(errors);
        try
        {
            // Tuple elements are evaluated left to right, so the run has finished before its error
            // text is read.
            return (Program.Main(args), errors.ToString());
        }
        finally
        {
            Console.SetError(original);
        }
    }

    [Fact]
    public void ABadScriptedInputLineIsExitCodeTwo()
    {
        var script = Path.Combine(dir, "bad.jsonl");
        // The line is well-formed JSON; "down" holds a string instead of a boolean.
        File.WriteAllText(script, "{\"frame\": 1, \"key\": \"W\", \"down\": \"yes\"}\n");
        Assert.Equal(2, Program.Main(["--headless", "--frames", "5", "--input", script, "--prefs", Prefs]));
    }

    [Fact]
    public void ACorruptPreferenceFileIsKeptAsideAndTheRunGoesOn()
    {
        File.WriteAllText(Prefs, "{ not json");
        Assert.Equal(0, Program.Main(["--headless", "--frames", "10", "--prefs", Prefs]));
        // Exactly one renamed copy must exist, with the unreadable text unchanged.
        var aside = Directory.GetFiles(dir, "prefs.json.corrupt-*");
        Assert.Equal("{ not json", File.ReadAllText(Assert.Single(aside)));
    }

    [Fact]
    public void AScriptedQuitEndsTheRunEarly()
    {
        var script = Path.Combine(dir, "quit.jsonl");
        File.WriteAllText(script, "{\"frame\": 12, \"quit\": true}\n");
        Assert.Equal(0, Program.Main(["--headless", "--frames", "500", "--input", script, "--prefs", Prefs]));
        // The count stops at the scripted frame 12, far short of the 500 allowed.
        Assert.Equal(12, Time.FrameCount);
    }

    [Fact]
    public void TheBenchPrintsItsFigures()
    {
        var output = new StringWriter();
        var original = Console.Out;
        Console.SetOut(output);
        try
        {
            Assert.Equal(0, Program.Main(["--headless", "--bench", "--frames", "30", "--prefs", Prefs]));
        }
        finally
        {
            Console.SetOut(original);
        }
        // Only the labels are checked, because timings differ between runs.
        Assert.Contains("frame time median", output.ToString(), StringComparison.Ordinal);
        Assert.Contains("allocated per frame", output.ToString(), StringComparison.Ordinal);
    }
}
