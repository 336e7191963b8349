/*
 * Starts the game as a child process with its display variables removed or pointed at nothing,
 * then checks the exit code, the text on standard error and the silence of standard output. Each
 * case runs in its own test instance, so it gets its own temporary directory for the preferences
 * file, which Dispose deletes.
 */
using System.Diagnostics;

namespace Ferngate.Desktop.Tests;

/// <summary>The executable started for a window where there is no display, as on a bare server.</summary>
public sealed class NoDisplayTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("ferngate-nodisplay-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [LinuxTheory]
    [InlineData(null, null)]
    [InlineData(":8765", null)]                 // a display nobody serves
    [InlineData(null, "wayland-ferngate-none")] // no X display for the window library
    public void WithoutADisplayTheGameSaysSoInOneLineAndExitsWithoutCrashing(string? display, string? wayland)
    {
        var exe = Path.Combine(AppContext.BaseDirectory, "Ferngate.dll");
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        foreach (var a in new[] { exe, "--frames", "3", "--prefs", Path.Combine(dir, "prefs.json") })
        {
            start.ArgumentList.Add(a);
        }
        // The child inherits this process's environment, so both variables go first; otherwise a
        // real desktop session would leak into the cases that pass null.
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        if (display is not null)
        {
            start.Environment["DISPLAY"] = display;
        }
        if (wayland is not null)
        {
            start.Environment["WAYLAND_DISPLAY"] = wayland;
        }
        using var process = Process.Start(start)!;
        // Standard output is drained in the background while standard error is read to its end,
        // since a full pipe nobody reads would block the child and hang the test.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEnd();
        process.WaitForExit();

        Assert.Equal(DesktopHost.NoDisplayExitCode, process.ExitCode);
        Assert.Equal(DesktopHost.NoDisplayMessage, stderr.Trim());
        Assert.Equal("", stdout.Result);
    }
}
