namespace Ferngate.Kits;

/// <summary>Names this assembly for the hosts that register its component types with the content loader.</summary>
public static class KitsAssembly
{
    public static System.Reflection.Assembly Assembly => typeof(KitsAssembly).Assembly;
}
