/*
 * Packs layers 0 to 31 into the bits of an int and maps layer names to numbers through one static
 * table. SetLayerName changes later lookups for all callers, while masks already built keep their
 * bits, and ResetNames restores the built-in names.
 */
namespace Ferngate.Engine;

/// <summary>A set of layers as bits; layers have names that scene data may set.</summary>
public readonly record struct LayerMask(int Value)
{
    public const int IgnoreRaycastLayer = 2;

    /// <summary>Every layer but "Ignore Raycast": what queries hit unless told otherwise.</summary>
    public static readonly LayerMask DefaultRaycastLayers = new(~(1 << IgnoreRaycastLayer));

    public static readonly LayerMask Everything = new(-1);

    private static readonly string[] Names = new string[32];

    static LayerMask() => ResetNames();

    public static implicit operator int(LayerMask mask) => mask.Value;

    public static implicit operator LayerMask(int value) => new(value);

    /// <summary>
    /// The range check is needed because C# uses only the low five bits of a shift count: 1
    /// &lt;&lt; 32 equals 1 &lt;&lt; 0, so layer 32 would be taken for layer 0.
    /// </summary>
    public bool Contains(int layer) => (uint)layer < 32 && (Value & (1 << layer)) != 0;

    public static string LayerToName(int layer) => (uint)layer < 32 ? Names[layer] : "";

    /// <summary>The layer of that name, or -1.</summary>
    public static int NameToLayer(string name) => Array.IndexOf(Names, name) is var i && !string.IsNullOrEmpty(name) ? i : -1;

    public static LayerMask GetMask(params string[] layerNames)
    {
        var value = 0;
        foreach (var name in layerNames)
        {
            var layer = NameToLayer(name);
            if (layer >= 0)
            {
                // Unknown names add nothing. With the built-in names, "Water" and "UI" give 16 |
                // 32 = 48.
                value |= 1 << layer;
            }
        }
        return new LayerMask(value);
    }

    public static void SetLayerName(int layer, string name)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan((uint)layer, 31u, nameof(layer));
        Names[layer] = name;
    }

    internal static void ResetNames()
    {
        Array.Fill(Names, "");
        Names[0] = "Default";
        Names[1] = "TransparentFX";
        Names[2] = "Ignore Raycast";
        Names[4] = "Water";
        Names[5] = "UI";
    }
}
