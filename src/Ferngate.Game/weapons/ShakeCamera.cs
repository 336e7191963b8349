namespace Ferngate.Game;

/// <summary>On the camera pivot: holds it at its start pose every physics step (the recoil values are kept, not applied).</summary>
public sealed class ShakeCamera : Behaviour
{
    public float positionShakeSpeed = 0.1f;
    public Vector3 positionShakeRange = new(0.1f, 0.1f, 0.1f);
    private Vector3 startPosition;

    protected override void Start() => startPosition = Transform.LocalPosition;

    protected override void FixedUpdate() => Transform.LocalPosition = startPosition;
}
