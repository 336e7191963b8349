/*
 * Turns its object toward the target every frame while the target is alive.
 */
namespace Ferngate.Game;

public sealed class CameraLookat : Behaviour
{
    public Transform? target;

    protected override void Update()
    {
        if (target.IsAlive())
        {
            Transform.LookAt(target.Position);
        }
    }
}
