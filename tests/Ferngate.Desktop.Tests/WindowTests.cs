/*
 * Runs the game as its own process, has it save a screenshot and checks the colours in that
 * picture. The test gets the exit code and output from Run, loads the PNG and hands it to
 * CheckPicture. That method projects the cubes' positions with an engine camera inside the test
 * process and reads the pixels there through Average. The image is unloaded and the file deleted
 * even when a check fails, as both steps sit in finally blocks.
 */
using System.Diagnostics;
using System.Numerics;
using Ferngate.Engine;
using Raylib_cs;

namespace Ferngate.Desktop.Tests;

/// <summary>
/// The real executable in a window, on the session's display or under xvfb-run:
/// 60 frames of the demo scene, then its screenshot is looked at.
/// </summary>
public class WindowTests
{
    [WindowFact]
    public void DemoSceneShowsRedOnTheRightAndBlueOnTheLeft()
    {
        var shot = Path.Combine(Path.GetTempPath(), $"ferngate-demo-{Environment.ProcessId}.png");
        // Clears a shot left under the same process id, so the File.Exists check below proves that
        // this run wrote one. Deleting a missing file does not throw.
        File.Delete(shot);
        var (exit, output) = Run($"--scene RenderDemo --frames 60 --screenshot \"{shot}\"");
        Assert.True(exit == 0, $"exit code {exit}: {output}");
        Assert.True(File.Exists(shot), $"no screenshot: {output}");
        try
        {
            var image = Raylib.LoadImage(shot);
            Assert.True(image.Width > 0, "the screenshot is not a readable PNG");
            try
            {
                CheckPicture(image);
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        finally
        {
            File.Delete(shot);
        }
    }

    private static void CheckPicture(Image image)
    {
        // Where the cubes must be, by the engine's own camera with the demo's settings.
        Runtime.Reset();
        // The projection must come out in the screenshot's own pixels, so the screen takes the
        // image's size before the camera is used.
        Screen.Width = image.Width;
        Screen.Height = image.Height;
        var camera = new GameObject("Cam").AddComponent<Engine.Camera>();
        camera.Transform.Position = RenderDemo.CameraPosition;
        var red = Average(image, camera.WorldToScreenPoint(new Vector3(RenderDemo.CubeOffset, 0.6f, RenderDemo.CubeDistance)));
        var blue = Average(image, camera.WorldToScreenPoint(new Vector3(-RenderDemo.CubeOffset, 0.6f, RenderDemo.CubeDistance)));
        Runtime.Reset();

        Assert.True(red.X > 0.5f && red.X > red.Y * 2f && red.X > red.Z * 2f, $"expected red on the right, got {red}");
        Assert.True(blue.Z > 0.5f && blue.Z > blue.X * 2f && blue.Z > blue.Y * 2f, $"expected blue on the left, got {blue}");

        var colours = new HashSet<int>();
        for (var y = 0; y < image.Height; y += 8)
        {
            for (var x = 0; x < image.Width; x += 8)
            {
                var c = Raylib.GetImageColor(image, x, y);
                // Keeps the top 5 bits of each channel in one 15-bit number, so pure red gives 31
                // << 10 = 31744 and tiny shade differences seldom count as new colours.
                colours.Add((c.R >> 3 << 10) | (c.G >> 3 << 5) | (c.B >> 3));
            }
        }
        Assert.True(colours.Count > 50, $"the picture looks blank ({colours.Count} colours)");
    }

    /// <summary>The mean colour (0..1) of a 9 × 9 patch around a screen point (origin lower left).</summary>
    private static Vector3 Average(Image image, Vector3 screen)
    {
        var cx = (int)screen.X;
        // Image rows count from the top: with a height of 720, screen y 0 is row 719.
        var cy = image.Height - 1 - (int)screen.Y;
        var sum = Vector3.Zero;
        for (var dy = -4; dy <= 4; dy++)
        {
            for (var dx = -4; dx <= 4; dx++)
            {
                var c = Raylib.GetImageColor(image, Math.Clamp(cx + dx, 0, image.Width - 1), Math.Clamp(cy + dy, 0, image.Height - 1));
                sum += new Vector3(c.R, c.G, c.B) / 255f;
            }
        }
        return sum / 81f;
    }

    private static (int Exit, string Output) Run(string arguments)
    {
        var start = VirtualScreen.GameProcess(arguments);
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.WorkingDirectory = AppContext.BaseDirectory;
        using var process = Process.Start(start) ?? throw new InvalidOperationException("could not start the game");
        // Both pipes are drained while the game runs; a full pipe would block it and the wait
        // would time out.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            // Kills the whole process tree, because under xvfb-run the game is a child of the
            // process started here.
            process.Kill(true);
            return (-1, "timed out");
        }
        return (process.ExitCode, stdout.Result + stderr.Result);
    }
}
