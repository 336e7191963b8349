using Ferngate.Kits.CameraRig;

namespace Ferngate.Game;

/// <summary>One dolly camera of the bullet camera: the cart on this object and the virtual camera it carries.</summary>
public sealed class CameraCartController : Behaviour
{
    public bool followTarget;

    public DollyCart? cart;

    public VirtualCamera? virtualCamera;

    protected override void Awake()
    {
        cart ??= GetComponent<DollyCart>();
        virtualCamera ??= GetComponentInChildren<VirtualCamera>(includeInactive: true);
    }

    /// <summary>Puts the cart on <paramref name="dollyTrack"/> (at <paramref name="speed"/> unless 0) looking at <paramref name="target"/>.</summary>
    public void InitDolly(DollyPath? dollyTrack, Transform? target, float speed)
    {
        if (cart.IsAlive())
        {
            if (speed != 0f)
            {
                cart.Speed = speed;
            }
            cart.Path = dollyTrack;
            cart.Position = 0f;
            cart.Step(0f);
        }
        if (virtualCamera.IsAlive())
        {
            virtualCamera.LookAt = target;
        }
    }
}
