using System.Collections;

namespace Ferngate.Game;

/// <summary>
/// The soldier scheduler. Each frame it looks at the next <see cref="enemyBudget"/> entries of the registry
/// (fewer where the window reaches the end, after which it starts again at the first), ticks those within
/// <see cref="EnemyAI.ActiveRange"/> of the player (every one before the intro ends), then every entry of
/// <see cref="overrideUpdateOrder"/> not ticked already.
/// </summary>
public class EnemiesManager : Behaviour
{
    public static EnemiesManager? instance;

    public List<EnemyAI> EnemiesAvailableToChase = [];
    public List<EnemyAI> EnemiesOnPatrol = [];
    public List<EnemyAI> AllEnemies = [];
    public List<EnemyAI> overrideUpdateOrder = [];
    public bool showBehaviours;
    public bool resetAll;
    public bool universalAlert;
    public bool everyoneWhoCanChase;
    public bool patrolsOnly;
    public Transform? debugPOI;
    public List<EnemyAI> toTick = [];
    public int enemyIndex;
    public int enemyBudget = 5;

    [NonSerialized]
    public WaitForEndOfFrame? endFrame;

    /// <summary>Every soldier holds still, whoever ticks it, until <see cref="UnFreezeEnemies"/>.</summary>
    [NonSerialized]
    public bool EnemyFreezesOrNot;

    [NonSerialized]
    private const int Squad = 64;
    private readonly List<EnemyAI> ticked = new(Squad);

    /// <summary>The soldiers the last pass ticked, in order.</summary>
    public IReadOnlyList<EnemyAI> LastPass => ticked;

    /// <summary>How long the last cycle (batch and pass) took, for benchmarks.</summary>
    public double LastCycleMilliseconds { get; private set; }

    /// <summary>The scheduler; made as "Enemy Manager" when the scene has none.</summary>
    public static EnemiesManager GetInstance()
    {
        if (!instance.IsAlive())
        {
            instance = new GameObject("Enemy Manager").AddComponent<EnemiesManager>();
        }
        return instance;
    }

    protected override void Awake()
    {
        instance = this;
        // Room for a level's soldiers from the start: those woken or sent in play join without growing a list.
        foreach (var list in (List<EnemyAI>[])[EnemiesAvailableToChase, EnemiesOnPatrol, AllEnemies, overrideUpdateOrder, toTick])
        {
            list.EnsureCapacity(Squad);
        }
    }

    protected override void Start()
    {
        endFrame = new WaitForEndOfFrame();
        if (PlayerControl.Instance.IsAlive())
        {
            StartCoroutine(nameof(myUpdate));
        }
    }

    /// <summary>
    /// The first step of every kill outside the death routine, and of taking a soldier out of scheduling:
    /// off the override list, this cycle's batch and the registry, in that order.
    /// </summary>
    public void RemoveFromLists(EnemyAI enemy)
    {
        overrideUpdateOrder.Remove(enemy);
        toTick.Remove(enemy);
        AllEnemies.Remove(enemy);
    }

    /// <summary>Stops every living soldier where it stands at once, and keeps them so until <see cref="UnFreezeEnemies"/>.</summary>
    public void FreezeEnemies()
    {
        EnemyFreezesOrNot = true;
        foreach (var enemy in AllEnemies)
        {
            if (enemy.IsAlive() && enemy.charStats is { health: > 0f })
            {
                enemy.Freeze();
            }
        }
    }

    /// <summary>Lets the soldiers go on: each starts again at its next tick, as it would coming back into range.</summary>
    public void UnFreezeEnemies() => EnemyFreezesOrNot = false;

    /// <summary>Appends every registered soldier that may chase and is not listed yet.</summary>
    public void UpdateListOfChaseEnemies()
    {
        foreach (var enemy in AllEnemies)
        {
            if (enemy.IsAlive() && enemy.canChase && !EnemiesAvailableToChase.Contains(enemy))
            {
                EnemiesAvailableToChase.Add(enemy);
            }
        }
    }

    // One cycle per frame. The cycle loops inside one routine rather than starting a fresh one each
    // frame, so that a steady frame makes no garbage.
    private IEnumerator myUpdate()
    {
        while (true)
        {
            var start = System.Diagnostics.Stopwatch.GetTimestamp();
            TakeBatch();
            TickPass();
            LastCycleMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            yield return null;
        }
    }

    private void TakeBatch() => TickSchedule.TakeBatch(AllEnemies, toTick, ref enemyIndex, enemyBudget, needsPlayer: false);

    private void TickPass()
    {
        TickSchedule.Collect(toTick, overrideUpdateOrder, includeOverrides: true, ticked);
        // Kills and re-registrations during the pass edit the lists; the pass walks its own copy and
        // skips whoever left both lists before its turn.
        for (var i = 0; i < ticked.Count; i++)
        {
            var enemy = ticked[i];
            if (!TickSchedule.StillListed(enemy, toTick, overrideUpdateOrder))
            {
                ticked.RemoveAt(i--);
                continue;
            }
            enemy.Tick();
        }
    }
}
