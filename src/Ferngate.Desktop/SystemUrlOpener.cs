using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Ferngate.Desktop;

/// <summary>
/// Hands a web address to the system's opener (xdg-open, open, or the Windows shell's open verb). The address is
/// passed as one argument, never through a shell command line, so nothing in it can run as a command.
/// </summary>
public sealed class SystemUrlOpener : Game.IUrlOpener
{
    public bool Open(Uri address)
    {
        ArgumentNullException.ThrowIfNull(address);
        var start = new ProcessStartInfo { UseShellExecute = false };
        if (OperatingSystem.IsWindows())
        {
            // The shell's own "open" verb for the address, as "start" would, without a command line.
            start.FileName = address.AbsoluteUri;
            start.UseShellExecute = true;
        }
        else
        {
            start.FileName = RuntimeInformation.IsOSPlatform(OSPlatform.OSX) ? "open" : "xdg-open";
            start.ArgumentList.Add(address.AbsoluteUri);
        }
        try
        {
            using var process = Process.Start(start);
            return process is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Engine.Debug.LogWarning($"Could not open {address}: {e.Message}");
            return false;
        }
    }
}
