/*
 * Checks that BotInput passes keys and touches on to the engine's Input, and that it writes them
 * as JSON lines only while Recording holds a writer. Press plays one fixed gesture over two
 * frames, which the recording test compares line by line.
 */
using System.Numerics;
using Ferngate.Engine;

namespace Ferngate.Game.Tests.Play;

public sealed class BotInputTests : GameTest
{
    private static void Press()
    {
        BotInput.SetKey(KeyCode.W, true);
        BotInput.TouchDown(3, new Vector2(100f, 200f));
        BotInput.TouchMove(3, new Vector2(140.5f, 200f));
        Runtime.Step(1);
        BotInput.TouchUp(3);
        BotInput.SetKey(KeyCode.W, false);
        Runtime.Step(1);
    }

    [Fact]
    public void UnrecordedInputReachesTheGameAndMakesNoText()
    {
        // A first round takes one-time costs such as JIT compilation, so that they don't count as
        // allocations below.
        Press();
        var before = GC.GetAllocatedBytesForCurrentThread();
        BotInput.SetKey(KeyCode.W, true);
        BotInput.TouchDown(3, new Vector2(100f, 200f));
        BotInput.TouchMove(3, new Vector2(140.5f, 200f));
        // Read before the step, so only the three input calls are measured.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Runtime.Step(1);

        Assert.Equal(0, allocated);
        Assert.True(Input.GetKey(KeyCode.W));
        Assert.Equal(1, Input.TouchCount);
    }

    [Fact]
    public void RecordedInputIsWrittenByFrameWithPixelsFromTheTop()
    {
        var lines = new StringWriter();
        BotInput.Recording = lines;
        try
        {
            Press();
        }
        finally
        {
            // Recording is static, so it is cleared even when Press throws, or later tests would
            // go on writing here.
            BotInput.Recording = null;
        }
        // Press steps twice: if the count is now 12, the downs were written in frame 10 and the
        // ups in 11.
        var frame = Time.FrameCount - 2;
        var top = Screen.Height - 200;
        Assert.Equal(
            [
                $"{{\"frame\": {frame}, \"key\": \"W\", \"down\": true}}",
                $"{{\"frame\": {frame}, \"touch\": \"down\", \"id\": 3, \"at\": [100, {top}]}}",
                $"{{\"frame\": {frame}, \"touch\": \"move\", \"id\": 3, \"at\": [140.5, {top}]}}",
                $"{{\"frame\": {frame + 1}, \"touch\": \"up\", \"id\": 3}}",
                $"{{\"frame\": {frame + 1}, \"key\": \"W\", \"down\": false}}",
            ],
            lines.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
    }
}
