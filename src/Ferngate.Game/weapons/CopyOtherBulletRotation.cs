namespace Ferngate.Game;

/// <summary>Sits beside <see cref="Bullet"/> under the same parent and keeps its rotation.</summary>
public sealed class CopyOtherBulletRotation : Behaviour
{
    public Transform? Bullet;

    protected override void Awake()
    {
        if (Bullet.IsAlive())
        {
            Transform.SetParent(Bullet.Parent, true);
        }
    }

    protected override void Update()
    {
        if (Bullet.IsAlive())
        {
            Transform.Rotation = Bullet.Rotation;
        }
    }
}
