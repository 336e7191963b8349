namespace Ferngate.Game;

/// <summary>Settings of a scatter the level designer ran by hand; nothing in play reads them.</summary>
public sealed class TerrainRand : Behaviour
{
    public GameObject? prefab;
    public int count = 1000;
    public float randomRotationX;
    public float randomRotationY;
    public float randomRotationZ;
}
