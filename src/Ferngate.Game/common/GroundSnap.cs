namespace Ferngate.Game;

/// <summary>
/// Stands its object on the ground of the scene's active terrain when it wakes, at the height the terrain has
/// under it (plus <see cref="offset"/>), so things placed by X and Z alone sit on the hills and the road.
/// </summary>
public sealed class GroundSnap : Behaviour
{
    public float offset;

    protected override void Awake()
    {
        var position = Transform.Position;
        foreach (var terrain in FindObjectsOfType<TerrainGround>())
        {
            var local = terrain.Transform.InverseTransformPoint(position);
            var half = terrain.size * 0.5f;
            if (Math.Abs(local.X) > half || Math.Abs(local.Z) > half)
            {
                continue;
            }
            var ground = terrain.Transform.TransformPoint(new Vector3(local.X, terrain.Height(local.X, local.Z), local.Z));
            Transform.Position = new Vector3(position.X, ground.Y + offset, position.Z);
            return;
        }
    }
}
