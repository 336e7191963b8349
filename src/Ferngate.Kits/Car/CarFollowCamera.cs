/*
 * Derives a camera point from the car's heading, jumps there in Start or Snap and eases there in
 * LateUpdate, then aims from the position just set.
 */
using System.Numerics;
using Ferngate.Engine;

namespace Ferngate.Kits.Car;

/// <summary>Follows a car from behind and above, easing after it, and looks a little ahead of it.</summary>
public sealed class CarFollowCamera : Behaviour
{
    [SerializeField] private Transform? target;
    [SerializeField] private float distance = 8f;
    [SerializeField] private float height = 3.2f;
    [SerializeField] private float lookHeight = 1.2f;
    [SerializeField] private float damping = 4f;

    public Transform? Target { get => target; set => target = value; }

    protected override void Start() => Snap();

    /// <summary>Puts the camera straight behind its target.</summary>
    public void Snap()
    {
        if (target.IsAlive())
        {
            Transform.Position = Wanted();
            Look();
        }
    }

    protected override void LateUpdate()
    {
        if (!target.IsAlive())
        {
            return;
        }
        // Exponential easing keeps the pace independent of frame rate: with damping 4, 0.25 s
        // closes about 63% of the gap to a still point, however many frames it spans.
        var t = 1f - MathF.Exp(-damping * Time.DeltaTime);
        Transform.Position = Vector3.Lerp(Transform.Position, Wanted(), t);
        Look();
    }

    private Vector3 Wanted()
    {
        var back = target!.Forward;
        back.Y = 0f;
        // With Y dropped, a car pointing straight up or down leaves almost no vector, and
        // normalizing zero gives NaN, so world forward stands in.
        back = back.LengthSquared() < 1e-6f ? Vec3.Forward : Vector3.Normalize(back);
        return target.Position - (back * distance) + (Vec3.Up * height);
    }

    private void Look()
    {
        var at = target!.Position + (Vec3.Up * lookHeight) - Transform.Position;
        if (at.LengthSquared() > 1e-6f)
        {
            Transform.Rotation = Quat.LookRotation(at);
        }
    }
}
