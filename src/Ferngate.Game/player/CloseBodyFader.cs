namespace Ferngate.Game;

/// <summary>
/// Keeps the view clear of bodies pressed against the lens: a dinosaur or soldier (other than the player) with
/// a collider within <see cref="clearance"/> of the camera, or in the way between the camera and the player's
/// head, is not drawn until it steps away. Sits on the gameplay camera.
/// </summary>
public sealed class CloseBodyFader : Behaviour
{
    public float clearance = 1.4f;

    /// <summary>Layers of the bodies it hides (dinosaurs 9, soldiers 15).</summary>
    public LayerMask bodies = (1 << 9) | (1 << 15);

    [NonSerialized]
    private readonly Collider[] found = new Collider[32];

    // Room for a pack at the lens from the start: the first bodies of a fight to come close make no garbage.
    private const int Bodies = 16;
    private const int PartsOfABody = 64;

    [NonSerialized]
    private readonly HashSet<GameObject> near = new(Bodies);

    [NonSerialized]
    private readonly HashSet<GameObject> hidden = new(Bodies);

    [NonSerialized]
    private readonly List<GameObject> shown = new(Bodies);

    // What each hidden body had drawn, so only that is drawn again.
    [NonSerialized]
    private readonly Dictionary<GameObject, List<Renderer>> turnedOff = new(Bodies);

    // Lists handed back when a body shows again, and one for the lookup: fading bodies in a fight allocates nothing.
    [NonSerialized]
    private readonly Stack<List<Renderer>> spareLists = new(Bodies);

    [NonSerialized]
    private readonly List<Renderer> renderers = new(PartsOfABody);

    protected override void Awake()
    {
        while (spareLists.Count < Bodies)
        {
            spareLists.Push(new List<Renderer>(PartsOfABody));
        }
    }

    /// <summary>Bodies not drawn now.</summary>
    public IReadOnlyCollection<GameObject> Hidden => hidden;

    protected override void LateUpdate()
    {
        near.Clear();
        var eye = Transform.Position;
        Collect(eye);
        if (PlayerControl.Instance is { } player && player.IsAlive())
        {
            var head = player.Transform.Position + new Vector3(0f, 1.6f, 0f);
            Collect(Vector3.Lerp(eye, head, 0.5f));
        }
        foreach (var body in near)
        {
            if (hidden.Add(body))
            {
                Draw(body, false);
            }
        }
        shown.Clear();
        foreach (var body in hidden)
        {
            if (!near.Contains(body))
            {
                shown.Add(body);
            }
        }
        foreach (var body in shown)
        {
            hidden.Remove(body);
            Draw(body, true);
        }
    }

    protected override void OnDisable()
    {
        foreach (var body in hidden)
        {
            Draw(body, true);
        }
        hidden.Clear();
    }

    private void Collect(Vector3 at)
    {
        var count = Physics.OverlapSphereNonAlloc(at, clearance, found, bodies, QueryTriggerInteraction.Collide);
        for (var i = 0; i < count; i++)
        {
            if (Body(found[i].GameObject) is { } body)
            {
                near.Add(body);
            }
        }
    }

    private static GameObject? Body(GameObject hit)
    {
        if (hit.GetComponentInParent<Dino_Stats>() is { } dino)
        {
            return dino.GameObject;
        }
        if (hit.GetComponent<HitAtBodyPart>()?.ParentObj is { } owner)
        {
            return owner;
        }
        return hit.GetComponentInParent<CharacterStats>() is { } soldier && soldier.GameObject.Layer != 11 ? soldier.GameObject : null;
    }

    private void Draw(GameObject body, bool on)
    {
        if (on)
        {
            if (turnedOff.Remove(body, out var list))
            {
                foreach (var r in list)
                {
                    if (r.IsAlive())
                    {
                        r.Enabled = true;
                    }
                }
                list.Clear();
                spareLists.Push(list);
            }
            return;
        }
        var off = spareLists.Count > 0 ? spareLists.Pop() : [];
        body.GetComponentsInChildren(renderers, includeInactive: true);
        foreach (var r in renderers)
        {
            if (r.Enabled)
            {
                r.Enabled = false;
                off.Add(r);
            }
        }
        renderers.Clear();
        turnedOff[body] = off;
    }
}
