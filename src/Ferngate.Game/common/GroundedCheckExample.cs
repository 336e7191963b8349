using System.Globalization;

namespace Ferngate.Game;

/// <summary>A ground probe: a ray down over <see cref="groundCheckDistance"/> sets <see cref="grounded"/> and the slope, and logs both.</summary>
public sealed class GroundedCheckExample : Behaviour
{
    public int movementforce = 10;
    public float groundCheckScaleAdjustment = 0.95f;
    public float groundCheckDistance = 0.1f;

    /// <summary>The layer mask of the ground, as a number.</summary>
    public int groundLayer = 8;

    public bool grounded;
    public float slope;
    public Rigidbody? body;
    public CapsuleCollider? box;

    protected override void Start()
    {
        body = GetComponent<Rigidbody>();
        box = GetComponent<CapsuleCollider>();
    }

    protected override void Update()
    {
        // Down, over the check distance: a probe cast upwards would find the ceiling, not the ground.
        grounded = Physics.Raycast(Transform.Position, Vec3.Down, out var hit, groundCheckDistance, groundLayer);
        if (grounded)
        {
            slope = hit.Normal.Y != 0f ? -hit.Normal.X / hit.Normal.Y : 0f;
            Debug.Log("Grounded: " + grounded.ToString() + ", Slope: " + slope.ToString(CultureInfo.InvariantCulture));
        }
        else
        {
            Debug.Log("Grounded: " + grounded.ToString());
        }
    }
}
