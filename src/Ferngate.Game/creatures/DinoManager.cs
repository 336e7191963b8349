// Stand-in: the full class comes with its own issue.
using System.Collections;

namespace Ferngate.Game;

/// <summary>
/// The dinosaur scheduler: each frame it ticks the next five registry entries near the player, then every
/// entry of the override list while <see cref="RunUpdate"/> holds.
/// </summary>
public sealed class DinoManager : Behaviour
{
    public static bool RunUpdate = true;

    public static DinoManager? Instance;

    public List<Dino_AI> AllEnemies = [];

    public List<Dino_AI> toTick = [];

    public int enemyIndex;

    public int enemyBudget = 5;

    public List<Dino_AI> overrideUpdateOrder = [];

    [NonSerialized]
    public IEnumerator? e;

    public bool EnemyFreezesOrNot;

    [NonSerialized]
    private Coroutine? running;

    public void FreezeEnemies()
    {
        EnemyFreezesOrNot = true;
        try
        {
            StopCoroutine(running);
            running = null;
            foreach (var ai in AllEnemies)
            {
                ai.RunUpdate = false;
                if (ai.anim.IsAlive())
                {
                    ai.anim.Enabled = false;
                }
                if (ai.agent.IsAlive())
                {
                    if (ai.agent.IsOnNavMesh)
                    {
                        ai.agent.IsStopped = true;
                    }
                    ai.agent.Enabled = false;
                }
            }
        }
        catch (Exception)
        {
            // A broken entry ends the freeze here.
        }
    }

    public void UnFreezeEnemies()
    {
        try
        {
            EnemyFreezesOrNot = false;
            foreach (var ai in AllEnemies)
            {
                ai.RunUpdate = true;
                if (ai.anim.IsAlive())
                {
                    ai.anim.Enabled = true;
                }
                if (ai.agent.IsAlive())
                {
                    ai.agent.Enabled = true;
                    if (ai.agent.IsOnNavMesh)
                    {
                        ai.agent.IsStopped = false;
                    }
                }
            }
            StopCoroutine(running);
            running = e is null ? null : StartCoroutine(e);
        }
        catch (Exception)
        {
            // A broken entry ends the wake-up here.
        }
    }

    protected override void Awake()
    {
        Instance = this;
        RunUpdate = true;
        e = Cycles();
        running = StartCoroutine(e);
    }

    private IEnumerator Cycles()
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
        toTick.Clear();
        if (AllEnemies.Count == 0)
        {
            return;
        }
        try
        {
            var player = PlayerControl.Instance;
            for (var i = 0; i < enemyBudget; i++)
            {
                if (enemyIndex >= AllEnemies.Count)
                {
                    enemyIndex = 0;
                    break;
                }
                var ai = AllEnemies[enemyIndex];
                if (ai.IsAlive() && player.IsAlive()
                    && (!TempGameManager.CutsceneOver || Vector3.Distance(ai.Transform.Position, player.Transform.Position) < EnemyAI.ActiveRange))
                {
                    toTick.Add(ai);
                }
                enemyIndex++;
            }
        }
        catch (Exception)
        {
            // A broken entry ends the batch.
        }
    }

    private void TickPass()
    {
        try
        {
            for (var i = 0; i < toTick.Count; i++)
            {
                if (toTick[i].IsAlive())
                {
                    toTick[i].Tick();
                }
            }
            if (!RunUpdate)
            {
                return;
            }
            for (var i = 0; i < overrideUpdateOrder.Count; i++)
            {
                var ai = overrideUpdateOrder[i];
                if (ai.IsAlive() && !toTick.Contains(ai))
                {
                    ai.Tick();
                }
            }
        }
        catch (Exception)
        {
            // A failure ends the rest of this pass.
        }
    }
}
