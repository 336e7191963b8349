using System.Numerics;

namespace Ferngate.Game;

/// <summary>Follows a target's position each physics step, easing by <see cref="lerpRate"/>.</summary>
public sealed class CopyPosition : Behaviour
{
    public Transform? target;
    public float lerpRate;

    protected override void FixedUpdate()
    {
        if (target.IsAlive())
        {
            Transform.Position = Vector3.Lerp(Transform.Position, target.Position, Mathf.Clamp01(Time.DeltaTime * lerpRate));
        }
    }
}
