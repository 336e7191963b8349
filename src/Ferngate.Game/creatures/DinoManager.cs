using System.Collections;

namespace Ferngate.Game;

/// <summary>
/// The dinosaur scheduler: the same rotating window as <see cref="EnemiesManager"/>, with the override list
/// (every dinosaur registers there too) ticked only while <see cref="RunUpdate"/> holds, and a freeze for the
/// slow-motion bullet camera.
/// </summary>
public class DinoManager : Behaviour
{
    /// <summary>Override ticks on; the spawners clear it when they spawn.</summary>
    public static bool RunUpdate = true;

    public static DinoManager? Instance;

    public List<Dino_AI> AllEnemies = [];
    public List<Dino_AI> toTick = [];
    public int enemyIndex;
    public int enemyBudget = 5;

    [NonSerialized]
    public WaitForEndOfFrame? endFrame;

    public List<Dino_AI> overrideUpdateOrder = [];

    /// <summary>The cycle routine; a restart carries on where a freeze stopped it.</summary>
    [NonSerialized]
    public IEnumerator? e;

    /// <summary>The running cycle, with its tick pass inside it; null or finished while frozen.</summary>
    [NonSerialized]
    public Coroutine? e2;

    public bool EnemyFreezesOrNot;

    [NonSerialized]
    private const int Pack = 64;
    private readonly List<Dino_AI> ticked = new(Pack);

    /// <summary>The dinosaurs the last pass ticked, in order.</summary>
    public IReadOnlyList<Dino_AI> LastPass => ticked;

    protected override void Awake()
    {
        Instance = this;
        RunUpdate = true;
        // Room for a level's pack from the start: dinosaurs released in play join without growing a list.
        foreach (var list in (List<Dino_AI>[])[AllEnemies, toTick, overrideUpdateOrder])
        {
            list.EnsureCapacity(Pack);
        }
        endFrame = new WaitForEndOfFrame();
        e = myUpdate();
        e2 = StartCoroutine(e);
    }

    private IEnumerator myUpdate()
    {
        while (true)
        {
            TakeBatch();
            TickPass();
            yield return null;
        }
    }

    private void TakeBatch()
    {
        try
        {
            TickSchedule.TakeBatch(AllEnemies, toTick, ref enemyIndex, enemyBudget, needsPlayer: true);
        }
        catch (Exception)
        {
            // A failing batch ends early; what it gathered is still ticked.
        }
    }

    private void TickPass()
    {
        TickSchedule.Collect(toTick, overrideUpdateOrder, RunUpdate, ticked);
        try
        {
            for (var i = 0; i < ticked.Count; i++)
            {
                var dino = ticked[i];
                if (!TickSchedule.StillListed(dino, toTick, overrideUpdateOrder))
                {
                    ticked.RemoveAt(i--);
                    continue;
                }
                dino.Tick();
            }
        }
        catch (Exception)
        {
            // A failing dinosaur ends the rest of the pass for this frame.
        }
    }

    /// <summary>Stops the cycles and every dinosaur where it stands (the bullet camera's sequence).</summary>
    public void FreezeEnemies()
    {
        EnemyFreezesOrNot = true;
        try
        {
            StopCoroutine(e2);
            foreach (var dino in AllEnemies)
            {
                if (!dino.IsAlive())
                {
                    continue;
                }
                dino.RunUpdate = false;
                if (dino.anim.IsAlive())
                {
                    dino.anim.Enabled = false;
                }
                if (dino.agent.IsAlive())
                {
                    if (dino.agent.IsOnNavMesh)
                    {
                        dino.agent.IsStopped = true;
                    }
                    dino.agent.Enabled = false;
                }
            }
        }
        catch (Exception)
        {
            // What could be frozen stays frozen.
        }
    }

    /// <summary>Wakes every dinosaur and resumes the cycles where they stopped; a second call starts nothing more.</summary>
    public void UnFreezeEnemies()
    {
        EnemyFreezesOrNot = false;
        try
        {
            foreach (var dino in AllEnemies)
            {
                if (!dino.IsAlive())
                {
                    continue;
                }
                dino.RunUpdate = true;
                if (dino.anim.IsAlive())
                {
                    dino.anim.Enabled = true;
                }
                if (dino.agent.IsAlive())
                {
                    // A disabled agent is never on the mesh: it must be on again before it can resume.
                    dino.agent.Enabled = true;
                    if (dino.agent.IsOnNavMesh)
                    {
                        dino.agent.IsStopped = false;
                    }
                }
            }
            if (e is not null && (e2 is null || e2.IsFinished))
            {
                e2 = StartCoroutine(e);
            }
        }
        catch (Exception)
        {
            // What could be woken is awake.
        }
    }
}
