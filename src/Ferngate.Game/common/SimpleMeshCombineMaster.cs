namespace Ferngate.Game;

/// <summary>A setting of the designer's mesh combining; nothing in play reads it.</summary>
public sealed class SimpleMeshCombineMaster : Behaviour
{
    public bool generateLightmapUV;
}
