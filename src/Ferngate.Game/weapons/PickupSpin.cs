using System.Numerics;

namespace Ferngate.Game;

/// <summary>
/// Makes a pick-up easy to spot from afar: its model turns and bobs, and its light breathes. Purely for show;
/// the item components on the same object do the picking up.
/// </summary>
public sealed class PickupSpin : Behaviour
{
    public Transform? Model;
    public Light? Glow;

    /// <summary>Degrees a second about the vertical.</summary>
    public float TurnSpeed = 90f;

    public float BobHeight = 0.15f;
    public float BobSpeed = 2f;
    public float GlowMin = 0.6f;
    public float GlowMax = 1.6f;

    private Vector3 rest;
    private float phase;

    protected override void Start()
    {
        if (Model.IsAlive())
        {
            rest = Model.LocalPosition;
        }
    }

    protected override void Update()
    {
        phase += Time.DeltaTime;
        if (Model.IsAlive())
        {
            Model.LocalRotation = Quat.Euler(0f, phase * TurnSpeed % 360f, 0f);
            Model.LocalPosition = rest + new Vector3(0f, MathF.Sin(phase * BobSpeed) * BobHeight, 0f);
        }
        if (Glow.IsAlive())
        {
            Glow.Intensity = GlowMin + ((GlowMax - GlowMin) * 0.5f * (1f + MathF.Sin(phase * BobSpeed * 1.5f)));
        }
    }
}
