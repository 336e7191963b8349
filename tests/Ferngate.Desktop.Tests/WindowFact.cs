using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Ferngate.Desktop.Tests;

/// <summary>
/// A test that needs a window. It runs on the session's display, else under a virtual screen when
/// xvfb-run is installed, else it is skipped with the reason and how to install what is missing.
/// Every window test carries this attribute, so `dotnet test` passes on a bare machine.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (VirtualScreen.Unavailable() is { } why)
        {
            Skip = why;
        }
    }
}

/// <summary>The display for window tests: the session's own, else a virtual screen started for the test.</summary>
internal static class VirtualScreen
{
    public const string InstallHint = "sudo apt-get install xvfb xauth libgl1-mesa-dri";

    public static readonly string[] FontFiles =
    [
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/truetype/noto/NotoSansArabic-Regular.ttf",
        "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc",
    ];

    private static readonly string[] GlLibraries = ["/usr/lib/x86_64-linux-gnu/libGL.so.1", "/usr/lib/aarch64-linux-gnu/libGL.so.1", "/usr/lib64/libGL.so.1"];

    /// <summary>
    /// True when the session has a display the window library can use. It speaks X11 only, so a Wayland
    /// session counts through the DISPLAY it offers; WAYLAND_DISPLAY alone would crash the test host.
    /// </summary>
    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>Why window tests cannot run here, or null when they can.</summary>
    public static string? Unavailable()
    {
        if (!OperatingSystem.IsLinux())
        {
            return "window tests run on Linux only";
        }
        if (!HasDisplay && (FindOnPath("xvfb-run") is null || FindOnPath("Xvfb") is null))
        {
            return $"no display (DISPLAY is unset) and no xvfb-run; install a virtual screen with `{InstallHint}` or run the tests in a desktop session";
        }
        if (!GlLibraries.Any(File.Exists))
        {
            return "no OpenGL library; install it with `sudo apt-get install libgl1 libgl1-mesa-dri`";
        }
        var missing = FontFiles.FirstOrDefault(f => !File.Exists(f));
        return missing is null ? null : $"UI font {missing} is missing; install it with `sudo apt-get install fonts-noto-core fonts-noto-cjk`";
    }

    /// <summary>How to start the game's executable in a window: straight on the display, else under xvfb-run.</summary>
    public static ProcessStartInfo GameProcess(string arguments)
    {
        var exe = Path.Combine(AppContext.BaseDirectory, "Ferngate.dll");
        return HasDisplay
            ? new ProcessStartInfo("dotnet", $"\"{exe}\" {arguments}")
            : new ProcessStartInfo(FindOnPath("xvfb-run")!, $"-a -s \"-screen 0 1280x720x24\" dotnet \"{exe}\" {arguments}");
    }

    /// <summary>
    /// Starts Xvfb on a display it picks itself when the session has none; the caller kills the process it gets.
    /// The server chooses the number and reports it (-displayfd), so test runs side by side never share a server
    /// and one run's teardown cannot pull the display from under another's window.
    /// </summary>
    public static Process? StartIfNeeded()
    {
        if (HasDisplay)
        {
            return null;
        }
        var info = new ProcessStartInfo(FindOnPath("Xvfb")!) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp" })
        {
            info.ArgumentList.Add(a);
        }
        var process = Process.Start(info)!;
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        var line = process.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || !int.TryParse(line.Result, out var number))
        {
            process.Kill();
            process.Dispose();
            throw new InvalidOperationException("the virtual screen did not report its display");
        }
        SetDisplay($":{number}");
        return process;
    }

    /// <summary>Sets DISPLAY for the native window library too (the managed environment is a copy).</summary>
    public static void SetDisplay(string? value)
    {
        Environment.SetEnvironmentVariable("DISPLAY", value);
        if (value is null)
        {
            _ = NativeMethods.unsetenv("DISPLAY");
        }
        else
        {
            _ = NativeMethods.setenv("DISPLAY", value, 1);
        }
    }

    private static class NativeMethods
    {
        [DllImport("libc", CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        internal static extern int setenv(string name, string value, int overwrite);

        [DllImport("libc", CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        internal static extern int unsetenv(string name);
    }

    private static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Where(d => d.Length > 0).Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);
}

/// <summary>Cases of how the game behaves on Linux (its display check); skipped elsewhere.</summary>
public sealed class LinuxTheoryAttribute : TheoryAttribute
{
    public LinuxTheoryAttribute()
    {
        if (!OperatingSystem.IsLinux())
        {
            Skip = "this behaviour is Linux's";
        }
    }
}
