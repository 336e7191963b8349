namespace Ferngate.Engine.Tests;

/// <summary>The cursor's lock and visibility are only recorded headless, and a reset frees the pointer again.</summary>
public sealed class CursorTests : IDisposable
{
    [Fact]
    public void TheLockIsRecordedAndAResetFreesIt()
    {
        Assert.Equal((CursorLockMode.None, true), (Cursor.lockState, Cursor.visible));

        Cursor.lockState = CursorLockMode.Locked;
        Cursor.visible = false;
        Runtime.Step(2);
        Assert.Equal((CursorLockMode.Locked, false), (Cursor.lockState, Cursor.visible));

        Runtime.Reset();
        Assert.Equal((CursorLockMode.None, true), (Cursor.lockState, Cursor.visible));
    }

    public void Dispose() => Runtime.Reset();
}
