namespace Ferngate.Game;

/// <summary>
/// Hands out spent casings and takes them back: a casing is free while its object is inactive
/// (<see cref="BulletCasing_Destroyer"/> deactivates it). Slot 0 holds the player's casings.
/// </summary>
public static class CasingPool
{
    private static readonly List<List<GameObject>> Slots = [];

    // Every shot looks at its shooter's colliders; one list for all, empty between shots.
    private static readonly List<Collider> ShooterBodies = new(64);

    public static GameObject Take(int slot, Vector3 position, Quaternion rotation)
    {
        var list = Slot(slot);
        list.RemoveAll(go => !go.IsAlive());
        var casing = list.Find(go => !go.ActiveSelf);
        if (casing is null)
        {
            casing = Build();
            list.Add(casing);
        }
        casing.Transform.SetPositionAndRotation(position, rotation);
        casing.SetActive(true);
        return casing;
    }

    /// <summary>Makes casings until the slot holds <paramref name="count"/>, so that firing takes them instead of making them.</summary>
    public static void Reserve(int slot, int count)
    {
        var list = Slot(slot);
        list.RemoveAll(go => !go.IsAlive());
        while (list.Count < count)
        {
            list.Add(Build());
        }
    }

    private static List<GameObject> Slot(int slot)
    {
        while (Slots.Count <= slot)
        {
            Slots.Add([]);
        }
        return Slots[slot];
    }

    /// <summary>
    /// A casing is born inside its shooter's body: without this its contact with the shooter's capsule would
    /// throw him across the map.
    /// </summary>
    public static void Clear(GameObject casing, GameObject shooter)
    {
        if (casing.GetComponent<Collider>() is not { } shell)
        {
            return;
        }
        shooter.GetComponentsInChildren(ShooterBodies, includeInactive: true);
        foreach (var body in ShooterBodies)
        {
            if (!body.IsTrigger && !Physics.GetIgnoreCollision(shell, body))
            {
                Physics.IgnoreCollision(shell, body);
            }
        }
        ShooterBodies.Clear();
    }

    /// <summary>Casings handed out and not yet back, over every slot (for tests and the debug overlay).</summary>
    public static int InUse => Slots.Sum(s => s.Count(go => go.IsAlive() && go.ActiveSelf));

    private static GameObject Build()
    {
        var casing = Primitives.Create(PrimitiveType.Cylinder, "Casing", withCollider: false);
        casing.SetActive(false);
        casing.Transform.LocalScale = new Vector3(0.015f, 0.025f, 0.015f);
        casing.GetComponent<MeshRenderer>()!.Material.Color = new Color(0.85f, 0.65f, 0.2f);
        casing.Layer = 2;
        casing.AddComponent<BoxCollider>();
        casing.AddComponent<Rigidbody>().Mass = 0.01f;
        casing.AddComponent<BulletCasing_Destroyer>();
        EngineObject.DontDestroyOnLoad(casing);
        return casing;
    }
}
