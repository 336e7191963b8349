using System.Runtime.InteropServices;

namespace Ferngate.Desktop;

/// <summary>The one call the library does not offer: clearing depth alone, for cameras that keep what is below them.</summary>
internal static partial class GlNative
{
    private const uint DepthBufferBit = 0x00000100;
    private static bool unavailable;

    [LibraryImport("libGL.so.1", EntryPoint = "glClear")]
    private static partial void GlClear(uint mask);

    /// <summary>Clears depth inside the scissor box; false where OpenGL cannot be reached by name (the caller then clears colour too).</summary>
    public static bool ClearDepth()
    {
        if (unavailable)
        {
            return false;
        }
        try
        {
            GlClear(DepthBufferBit);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            unavailable = true;
            return false;
        }
    }
}
