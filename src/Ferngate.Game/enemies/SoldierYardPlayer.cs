namespace Ferngate.Game;

/// <summary>
/// The yard's stand-in player until the real rig lands: WASD walks it, the camera follows, a bar above it
/// shows the health fill and a flat arrow around it points at the last soldier who hit it.
/// </summary>
public class SoldierYardPlayer : Behaviour
{
    public float speed = 4f;
    public Transform? followCamera;
    public Vector3 cameraOffset = new(0f, 4f, -6f);

    /// <summary>How far ahead of the player (along world +Z) the camera looks.</summary>
    public float lookAhead = 9f;
    public Transform? healthFill;
    public float healthBarLength = 1.2f;

    [NonSerialized]
    private PlayerHealth? health;

    /// <summary>
    /// The stand-in built in code, for generated scenes: tagged "Player" on layer 11 with a body up to 2.4 m
    /// (soldiers aim 2 m above a target's feet), its target stats, health, blood overlay and damage arrow.
    /// </summary>
    public static CharacterStats CreateStandIn(Vector3 position)
    {
        var go = new GameObject("Player") { Tag = "Player", Layer = 11 };
        go.Transform.Position = position;
        var body = go.AddComponent<CapsuleCollider>();
        body.Center = new Vector3(0f, 1.2f, 0f);
        body.Height = 2.4f;
        body.Radius = 0.3f;
        var rb = go.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        rb.UseGravity = false;
        var stats = go.AddComponent<CharacterStats>();
        var bar = new GameObject("HealthBar");
        bar.Transform.SetParent(go.Transform, false);
        go.AddComponent<PlayerHealth>().HealthBar = bar.AddComponent<Ferngate.Engine.UI.Image>();
        var blood = new GameObject("Blood");
        blood.Transform.SetParent(go.Transform, worldPositionStays: false);
        blood.SetActive(false);
        go.AddComponent<PlayerControl>().BloodEffect = blood;
        var pain = new GameObject("Damage Arrow");
        pain.Transform.SetParent(go.Transform, worldPositionStays: false);
        var arrow = new GameObject("Arrow");
        arrow.Transform.SetParent(pain.Transform, worldPositionStays: false);
        pain.AddComponent<PainDirectionIndicator>().arrow = arrow.Transform;
        // Last, so that its wake finds the rest.
        go.AddComponent<SoldierYardPlayer>().speed = 0f;
        return stats;
    }

    protected override void Awake()
    {
        PlayerControl.Instance = GetComponent<PlayerControl>();
        health = GetComponent<PlayerHealth>();
        PlayerHealth.Instance = health;
        if (GetComponentInChildren<PainDirectionIndicator>(includeInactive: true) is { } indicator)
        {
            PainDirectionIndicator.Instance = indicator;
            indicator.arrow?.GameObject.SetActive(false);
        }
    }

    protected override void Update()
    {
        var move = new Vector3(Input.GetAxis("Horizontal"), 0f, Input.GetAxis("Vertical"));
        if (move.LengthSquared() > 0.01f && GetComponent<CharacterStats>() is not null)
        {
            move = Vector3.Normalize(move);
            Transform.Position += move * speed * Time.DeltaTime;
            Transform.Rotation = Quat.LookRotation(move);
        }
        if (followCamera is not null)
        {
            followCamera.Position = Transform.Position + cameraOffset;
            followCamera.LookAt(Transform.Position + new Vector3(0f, 1f, lookAhead));
        }
        if (healthFill is not null && health is not null)
        {
            var fill = health.HealthBar?.FillAmount ?? 0f;
            healthFill.LocalScale = new Vector3(Math.Max(0.001f, fill * healthBarLength), healthFill.LocalScale.Y, healthFill.LocalScale.Z);
            healthFill.LocalPosition = new Vector3((fill - 1f) * healthBarLength * 0.5f, healthFill.LocalPosition.Y, healthFill.LocalPosition.Z);
        }
        if (PainDirectionIndicator.Instance is { arrow: { } arrow, Target: { } attacker } && attacker.IsAlive())
        {
            var to = attacker.Transform.Position - Transform.Position;
            to.Y = 0f;
            if (to != Vector3.Zero)
            {
                arrow.Rotation = Quat.LookRotation(to);
            }
        }
    }
}
