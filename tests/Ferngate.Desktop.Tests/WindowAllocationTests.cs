using System.Diagnostics;
using Ferngate.Engine;

namespace Ferngate.Desktop.Tests;

/// <summary>
/// The game in a window, in this process, with the bench's fixed frames: once a scene has settled (its batches
/// merged, its enemies out, its panels shown once), what the window side of a frame does (input, drawing,
/// canvases and their text, sound) allocates nothing on the frame's thread. The simulation is counted apart.
/// </summary>
public sealed class WindowAllocationTests : IDisposable
{
    private const int WarmUp = 240;
    private const int Frames = 360;

    private readonly Process? xvfb;
    private readonly string? display = Environment.GetEnvironmentVariable("DISPLAY");
    private readonly string dir = Directory.CreateTempSubdirectory("ferngate-winalloc-").FullName;
    private readonly bool mouseAsPointer = Engine.UI.EventSystem.MouseAsPointer;
    private readonly Func<System.Numerics.Vector3, System.Numerics.Vector2?>? worldToScreen = Engine.UI.Canvas.WorldToScreen;

    public WindowAllocationTests()
    {
        if (VirtualScreen.Unavailable() is null)
        {
            xvfb = VirtualScreen.StartIfNeeded();
        }
    }

    public void Dispose()
    {
        Runtime.Reset();
        Engine.UI.EventSystem.MouseAsPointer = mouseAsPointer;
        Engine.UI.Canvas.WorldToScreen = worldToScreen;
        RaylibDrawer.ShadowGround = null;
        if (xvfb is not null)
        {
            xvfb.Kill();
            xvfb.WaitForExit(2000);
            xvfb.Dispose();
            VirtualScreen.SetDisplay(display);
        }
        Directory.Delete(dir, recursive: true);
    }

    // The busiest level at the highest quality; the other scenes and qualities are measured with the window bench,
    // which opens the game's window once a process as this test does.
    [WindowFact]
    public void TheSettledZooDrawsItsFramesWithoutAllocating() => ASettledSceneDrawsItsFramesWithoutAllocating("ZooEnv", 10, 2);

    private void ASettledSceneDrawsItsFramesWithoutAllocating(string scene, int chapter, int quality)
    {
        var prefs = Path.Combine(dir, "prefs.json");
        File.WriteAllText(prefs, $$$"""{"LevelSelected": {"int": {{{chapter}}}}, "GraphicsQuality": {"int": {{{quality}}}}}""");
        var data = Path.Combine(Ferngate.Tests.RepositoryPaths.Root, "data");
        using var host = new DesktopHost(Options.Parse(
            ["--data", data, "--scene", scene, "--prefs", prefs, "--bench", "--skip-intro", "--frames", $"{Frames}"]));

        Assert.Equal(0, host.Run());

        var perFrame = host.Stats!.WindowBytes;
        Assert.Equal(Frames, perFrame.Length);
        var allocating = new List<string>();
        for (var i = WarmUp; i < perFrame.Length; i++)
        {
            if (perFrame[i] != 0)
            {
                allocating.Add($"frame {i}: {perFrame[i]} B");
            }
        }
        Assert.True(allocating.Count == 0, $"{scene} at quality {quality}: {string.Join(", ", allocating)}");
    }
}
