using System.Numerics;

namespace Ferngate.Game;

/// <summary>
/// One point of the objective chain: walked into, shot (the tanker path) or completed by a main target's death.
/// The chain's parent is the object two levels above the point; completing a point reveals the next one, and the
/// last one ticks the objective and wins the level (or releases the hostages).
/// </summary>
public sealed class PointCollision : Behaviour
{
    /// <summary>The point that started last; the tanker path advances the chain through it.</summary>
    public static PointCollision? Instance;

    /// <summary>The next point, chosen when a point completes; after a bomb or tanker the blast reveals it.</summary>
    public static GameObject? NextObj;

    /// <summary>This objective's line: child 0 and child 1 are its tick marks, its grandparent the panel.</summary>
    public GameObject? Objective_Which_Is_Completed;

    /// <summary>When set, the point is a bomb plant and this the bomb placed.</summary>
    public GameObject? Bomb;

    /// <summary>For a main target: the object whose chain goes on after the kill.</summary>
    public GameObject? ForKillingMajor_RefofParent;

    public GameObject? ActiveObjAfterCompletingthisObj;
    public GameObject?[] Hostage = [];
    public GameObject? ForRef;
    public float TempRunSpeed;

    /// <summary>Height of the ground where the hostages are released.</summary>
    public const float HostageGround = -27.667f;

    /// <summary>How often each entry ran (a point completes once in play because it hides itself).</summary>
    [NonSerialized]
    public int MainFunctionalityCalls;

    [NonSerialized]
    public int BulletHitObjectiveCalls;

    private bool reached;
    private bool warned;

    protected override void Start() => Instance = this;

    /// <summary>Only what an earlier scene left goes; a point of this scene may have started first.</summary>
    internal static void ResetStatics()
    {
        if (!Instance.IsAlive())
        {
            Instance = null;
        }
        if (!NextObj.IsAlive())
        {
            NextObj = null;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // Two of the player's colliders can enter in the same step; the point counts once.
        if (reached || !other.GameObject.CompareTag("Player"))
        {
            return;
        }
        reached = true;
        MainFunctionality(other.GameObject);
    }

    private PointsCollection? Chain()
    {
        var parent = Transform.Parent?.Parent?.GameObject;
        var chain = parent?.GetComponent<PointsCollection>();
        if (chain is null)
        {
            ObjectiveLines.WarnOnce(this, ref warned, "has no PointsCollection two levels up; the point is skipped");
        }
        return chain;
    }

    /// <summary>The point is reached by <paramref name="col"/> (the player, or the shot tanker).</summary>
    /// <summary>A shot that destroyed an objective moves the chain on to the point waiting after it, if there is one.</summary>
    public static void AdvanceFromShot(GameObject shot)
    {
        if (!NextObj.IsAlive())
        {
            return;
        }
        if (Instance is { } point && point.IsAlive())
        {
            point.MainFunctionality(shot);
        }
        NextObj.SetActive(true);
        PointsCollection.Object = NextObj;
    }

    public void MainFunctionality(GameObject col)
    {
        MainFunctionalityCalls++;
        Show(ActiveObjAfterCompletingthisObj);
        PointsCollection.Index += 1;
        if (Chain() is not { } chain)
        {
            return;
        }
        var index = PointsCollection.Index;
        if (index < chain.Points.Length)
        {
            if (chain.Transform.ChildCount > 1)
            {
                NextObj = chain.Points[index];
                if (Bomb.IsAlive())
                {
                    // The next point waits hidden until the bomb is blown.
                    Invoke(nameof(ActiveBomb), 1.8f);
                    if (PlayerControl.Instance is { } player && player.IsAlive())
                    {
                        TempRunSpeed = player.speed;
                        player.speed = 0f;
                    }
                    RunSound(false);
                    PickUpAnimation(col);
                }
                else
                {
                    if (NextObj.IsAlive())
                    {
                        NextObj.SetActive(true);
                        PointsCollection.Object = NextObj;
                    }
                    if (SoundEffectsHelper.Instance is { } sounds && sounds.IsAlive())
                    {
                        sounds.HealthPickupSoundEffect();
                    }
                }
            }
            else
            {
                ObjectiveDone();
            }
        }
        else if (Hostage.Length > 0 && Hostage[0].IsAlive())
        {
            ReleaseHostages();
        }
        else
        {
            ObjectiveDone();
        }
        GameObject.SetActive(false);
    }

    private void ReleaseHostages()
    {
        Invoke(nameof(Disable_Obj_Panel), 2f);
        ObjectiveLines.Tick(Objective_Which_Is_Completed, 1);
        foreach (var hostage in Hostage)
        {
            if (!hostage.IsAlive())
            {
                continue;
            }
            hostage.GetComponentInChildren<Animation>()?.Blend("breathing_idle", 0.5f);
            hostage.Transform.SetParent(null, true);
            var at = hostage.Transform.Position;
            hostage.Transform.Position = new Vector3(at.X, HostageGround, at.Z);
        }
        if (Objective_Which_Is_Completed.IsAlive() && Objective_Which_Is_Completed.Transform.Parent is { ChildCount: 2 })
        {
            Invoke(nameof(Disable_Obj_Panel), 1f);
            Invoke(nameof(LevelComplete), 2f);
        }
        if (EnemyCount.Instance is { } kills && kills.IsAlive())
        {
            kills.LevelCompleteOrNot();
        }
    }

    private void ObjectiveDone()
    {
        ObjectiveLines.Tick(Objective_Which_Is_Completed, 0);
        Invoke(nameof(Disable_Obj_Panel), 1f);
        Invoke(nameof(LevelComplete), 2f);
        PointsCollection.Brake = true;
    }

    /// <summary>A main target died: tick, and the follow-up point shows; the level goes on.</summary>
    public void BulletHitObjective()
    {
        BulletHitObjectiveCalls++;
        Show(ActiveObjAfterCompletingthisObj);
        PointsCollection.Index += 1;
        var follow = ForKillingMajor_RefofParent;
        if (follow.IsAlive() && follow.Transform.ChildCount > 0)
        {
            if (PlayerAutoTargetSight.Instance is { } sight && sight.IsAlive() && sight.GameObject.ActiveInHierarchy && sight.AutoTargetObj == follow)
            {
                sight.DisableAutoTarget();
            }
            if (follow.GetComponent<PointsCollection>() is { } chain)
            {
                // A main target killed again, or one too many, must not read past the chain's end.
                if (chain.PointAt(PointsCollection.Index) is { } next && next.IsAlive())
                {
                    next.SetActive(true);
                    PointsCollection.Object = next;
                }
            }
            else
            {
                ObjectiveLines.WarnOnce(this, ref warned, "names a follow-up without a PointsCollection; no point is revealed");
            }
        }
        ObjectiveLines.Tick(Objective_Which_Is_Completed, 0);
        RemoveMarker(GameObject);
        if (Transform.ChildCount > 0)
        {
            RemoveMarker(Transform.GetChild(0).GameObject);
        }
        PointsCollection.Brake = true;
        Invoke(nameof(Disable_Obj_Panel), 2f);
    }

    private static void RemoveMarker(GameObject obj)
    {
        if (obj.GetComponent<ParticleSystem>() is { } marker)
        {
            Destroy(marker);
        }
    }

    public void PickUpAnimation(GameObject col)
    {
        var anim = col.GetComponent<Animator>() ?? col.GetComponentInChildren<Animator>();
        anim?.Play("PlantBomb");
        ForRef = col;
        Invoke(nameof(ReturnToPreviousAnimation), 1.5f);
    }

    public void ReturnToPreviousAnimation()
    {
        if (PlayerControl.Instance is { } player && player.IsAlive())
        {
            player.speed = TempRunSpeed;
        }
        RunSound(true);
    }

    private static void RunSound(bool on)
    {
        if (PlayerControl.Instance is { } player && player.IsAlive() && player.GetComponentInChildren<CharacterAudioManager>() is { } audio)
        {
            audio.RunSoundFoot = on;
        }
    }

    /// <summary>The bomb leaves the plant point and lies at the player's right hand, a step ahead, with its blast button.</summary>
    public void ActiveBomb()
    {
        if (!Bomb.IsAlive())
        {
            return;
        }
        Bomb.Transform.SetParent(null, true);
        if (PlayerControl.Instance is { } player && player.IsAlive())
        {
            var hand = player.RightHandPos.IsAlive() ? player.RightHandPos.Transform.Position : player.Transform.Position;
            Bomb.Transform.Position = new Vector3(hand.X, Bomb.Transform.Position.Y, hand.Z) + player.Transform.Forward;
        }
        if (ButtonController.Instance is { } buttons && buttons.IsAlive() && buttons.BombBlastButtonObj.IsAlive())
        {
            buttons.BombBlastButtonObj.SetActive(true);
        }
        Bomb.SetActive(true);
    }

    public void Disable_Obj_Panel() => ObjectiveLines.HidePanel(Objective_Which_Is_Completed);

    public void LevelComplete()
    {
        if (GameOverAndCompleteHandler.Instance is { } end && end.IsAlive())
        {
            end.GameCompleteFunc();
        }
    }

    private static void Show(GameObject? obj)
    {
        if (obj.IsAlive())
        {
            obj.SetActive(true);
        }
    }
}
