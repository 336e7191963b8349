/*
 * Drives a test scene around one player object, whose health is the FillAmount of its PlayerHealth
 * bar, read through Fill and written through SetFill. Update moves the player by keys or along the
 * route, answers the debug keys and then refills an empty bar after a delay. LateUpdate places the
 * camera from where the player ended up and copies the fill to the on-screen bar. Nearest picks
 * the dinosaur for both the keys and the camera. Both updates do nothing without a live player,
 * which the private helpers rely on.
 */
namespace Ferngate.Game;

/// <summary>
/// Runs the dinosaur yard: a stand-in player that WASD moves (and that strolls its route by itself while the
/// keys rest), a camera that keeps the player and the nearest hunting dinosaur in view, the yard's sky, and
/// debug keys: J wounds the nearest dinosaur as a shot would, K kills it through the kill path, H heals. A
/// dead player stands up again with a full bar a few seconds later, so the yard keeps going.
/// </summary>
public sealed class DinoYardDriver : Behaviour
{
    public Transform? player;

    public Transform? view;

    public DinoHealthBar? playerBar;

    public Transform[] strollRoute = [];

    public float speed = 5f;

    public float strollSpeed = 4f;

    public float strollPause = 1.5f;

    public float idleBeforeStroll = 1f;

    /// <summary>
    /// Half the side of the square, centred on the world origin, that Walk keeps the player in.
    /// Route points have to lie inside it to be reached.
    /// </summary>
    public float halfSize = 55f;

    public float respawnDelay = 4f;

    public float woundDamage = 40f;

    /// <summary>
    /// Only counts up; Stroll wraps it with a modulo, so with 4 points index 5 means point 1.
    /// </summary>
    [NonSerialized]
    private int strollIndex;

    /// <summary>
    /// Counted down only by Stroll, so a pause stands still while the keys move the player.
    /// </summary>
    [NonSerialized]
    private float pauseLeft;

    [NonSerialized]
    private float idle;

    [NonSerialized]
    private float deadFor;

    [NonSerialized]
    private Vector3 cameraPosition;

    /// <summary>
    /// False until the first camera frame, which jumps straight to the wanted place instead of
    /// gliding in from the origin.
    /// </summary>
    [NonSerialized]
    private bool cameraPlaced;

    protected override void Awake()
    {
        RenderSettings.Skybox = Material.Skybox(new Color(0.25f, 0.45f, 0.75f), new Color(0.78f, 0.84f, 0.86f), new Color(0.35f, 0.33f, 0.28f), 0.6f);
        RenderSettings.Fog = true;
        RenderSettings.FogMode = FogMode.ExponentialSquared;
        RenderSettings.FogColor = new Color(0.72f, 0.78f, 0.8f);
        RenderSettings.FogDensity = 0.008f;
        RenderSettings.AmbientLight = new Color(0.4f, 0.42f, 0.45f);
    }

    protected override void Update()
    {
        if (!player.IsAlive())
        {
            return;
        }
        var dt = Time.DeltaTime;
        var input = new Vector3(Input.GetAxisRaw("Horizontal"), 0f, Input.GetAxisRaw("Vertical"));
        // The limit is on the squared length, so it means 0.1. It also keeps a zero vector away
        // from Normalize.
        if (input.LengthSquared() > 0.01f)
        {
            idle = 0f;
            // Only the camera's yaw is used, so its downward tilt can't push the player into the
            // ground. Without a camera the keys follow the world axes.
            var yaw = view.IsAlive() ? view.EulerAngles.Y : 0f;
            Walk(Vector3.Transform(Vector3.Normalize(input), Quat.Euler(0f, yaw, 0f)), speed, dt);
        }
        else if ((idle += dt) > idleBeforeStroll)
        {
            Stroll(dt);
        }
        if (Input.GetKeyDown(KeyCode.K) && Nearest(hunting: false) is { } prey && prey.GetComponent<Dino_Stats>() is { } preyStats)
        {
            // Counted as the player's kill, as a shot would.
            KillBookkeeping.KillDino(preyStats, prey.GameObject, disableOwnColliders: false);
        }
        if (Input.GetKeyDown(KeyCode.J) && Nearest(hunting: false) is { } hurt)
        {
            Wound(hurt);
        }
        if (Input.GetKeyDown(KeyCode.H))
        {
            SetFill(1f);
        }
        // Comes after the H key, so a refill by hand also clears the death count in the same
        // frame.
        KeepAlive(dt);
    }

    protected override void LateUpdate()
    {
        if (!player.IsAlive() || !view.IsAlive())
        {
            return;
        }
        var from = player.Position;
        // With no hunter the camera frames a point 12 m ahead of the player.
        var focus = Nearest(hunting: true) is { } hunter ? hunter.Transform.Position : from + (player.Forward * 12f);
        var along = focus - from;
        along.Y = 0f;
        // Capped so that a distant hunter can't drag the camera far off. Below 0.1 the direction
        // is too short to normalize and +Z stands in.
        var span = MathF.Min(along.Length(), 40f);
        var dir = span > 0.1f ? Vector3.Normalize(along) : Vector3.UnitZ;
        var side = Vector3.Cross(Vector3.UnitY, dir);
        var middle = from + (dir * span * 0.5f);
        // The camera ends 9 m behind the player, off to one side and raised, the last two growing
        // with the span. For a span of 12: 5.4 + 5 = 10.4 m sideways and 5 + 2.4 = 7.4 m up.
        var wanted = middle - (dir * (span * 0.5f + 9f)) + (side * (span * 0.45f + 5f)) + new Vector3(0f, 5f + (span * 0.2f), 0f);
        // The exponential keeps the glide the same at any frame rate: about 5% of the gap per
        // frame at 60 frames a second, 95% after one second.
        cameraPosition = cameraPlaced ? Vector3.Lerp(cameraPosition, wanted, 1f - MathF.Exp(-3f * Time.DeltaTime)) : wanted;
        cameraPlaced = true;
        view.Position = cameraPosition;
        view.LookAt(middle + new Vector3(0f, 1.5f, 0f));
        if (playerBar.IsAlive())
        {
            playerBar.MaxValue = 1f;
            playerBar.Value = Fill();
        }
    }

    private void Stroll(float dt)
    {
        // An empty route would make the modulo below divide by zero.
        if (strollRoute.Length == 0)
        {
            return;
        }
        if (pauseLeft > 0f)
        {
            pauseLeft -= dt;
            return;
        }
        var point = strollRoute[strollIndex % strollRoute.Length];
        // A destroyed point is passed over without a pause, at the cost of one frame.
        if (!point.IsAlive())
        {
            strollIndex++;
            return;
        }
        var to = point.Position - player!.Position;
        to.Y = 0f;
        if (to.Length() < 0.5f)
        {
            strollIndex++;
            pauseLeft = strollPause;
            return;
        }
        Walk(Vector3.Normalize(to), strollSpeed, dt);
    }

    /// <summary>
    /// Expects a flat unit direction: its length would scale the pace, and its Y would lift the
    /// player.
    /// </summary>
    private void Walk(Vector3 direction, float pace, float dt)
    {
        var next = player!.Position + (direction * pace * dt);
        next.X = Math.Clamp(next.X, -halfSize, halfSize);
        next.Z = Math.Clamp(next.Z, -halfSize, halfSize);
        player.Position = next;
        player.Rotation = Quat.Slerp(player.Rotation, Quat.LookRotation(direction), 10f * dt);
    }

    /// <summary>
    /// A player without a health bar reads as 0 here, but SetFill then changes nothing.
    /// </summary>
    private void KeepAlive(float dt)
    {
        if (Fill() > 0f)
        {
            deadFor = 0f;
            return;
        }
        if ((deadFor += dt) > respawnDelay)
        {
            SetFill(1f);
        }
    }

    /// <summary>What a shot does to a dinosaur until the player's guns arrive: it hurts, and the dinosaur turns on him.</summary>
    private void Wound(Dino_AI brain)
    {
        if (brain.GetComponent<Dino_Stats>() is not { } stats)
        {
            return;
        }
        // Death is judged on this number; the bar below only mirrors it.
        stats.health -= woundDamage;
        if (stats.HealthBar.IsAlive())
        {
            stats.HealthBar.Value -= woundDamage;
        }
        if (stats.HUD.IsAlive())
        {
            stats.HUD.SetActive(true);
        }
        if (stats.health <= 0f)
        {
            // Returns before the chase is requested, so a killed dinosaur isn't sent after the
            // player.
            DinoKill.Kill(brain);
            return;
        }
        // The target is set before the chase, which needs one to pursue. A sleeper plays its
        // getting-up clip first, and a plant-eater's chase turns into a running patrol.
        brain.target = player!.GetComponent<CharacterStats>();
        brain.ChangeAIBehaviour("ChaseBehaviour", 0f);
    }

    private float Fill() => player!.GetComponent<PlayerHealth>() is { HealthBar: { } bar } ? bar.FillAmount : 0f;

    private void SetFill(float value)
    {
        if (player.IsAlive() && player.GetComponent<PlayerHealth>() is { HealthBar: { } bar })
        {
            bar.FillAmount = value;
        }
    }

    /// <summary>The living dinosaur nearest the player; with <paramref name="hunting"/> only one after him.</summary>
    private Dino_AI? Nearest(bool hunting)
    {
        var manager = DinoManager.Instance;
        if (!manager.IsAlive() || !player.IsAlive())
        {
            return null;
        }
        Dino_AI? best = null;
        var bestDistance = float.MaxValue;
        foreach (var ai in manager.AllEnemies)
        {
            // Roar counts as hunting because a chaser breaks off to roar and then resumes; without
            // it the camera would swing away at each roar.
            if (!ai.IsAlive() || (hunting && !(ai.target.IsAlive() && ai.AI_States is "Chase" or "Attack" or "Roar")))
            {
                continue;
            }
            // Squared distances rank the same as real ones and save the root. On a tie the earlier
            // entry in the list stays.
            var d = Vector3.DistanceSquared(ai.Transform.Position, player.Position);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = ai;
            }
        }
        return best;
    }
}
