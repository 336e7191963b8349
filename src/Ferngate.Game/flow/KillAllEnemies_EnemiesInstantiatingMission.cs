using System.Collections;
using System.Globalization;
using Ferngate.Engine.UI;

namespace Ferngate.Game;

/// <summary>
/// The wave mission: soldiers spawned wave by wave at listed points, each already alerted and charging the player;
/// a wave is cleared when no soldier is left, and the level is won 2 s after the last wave is cleared.
/// </summary>
public sealed class KillAllEnemies_EnemiesInstantiatingMission : Behaviour
{
    [Serializable]
    public sealed class EnemiesInstantiation
    {
        public GameObject?[] PositionsOfInstantiation = [];
        public float DelayBetweenInstantation;
        public bool InstantiateEnemy;
        public int SlowMooActiveAtWhichEnemy;
    }

    public static KillAllEnemies_EnemiesInstantiatingMission? Instance;

    public EnemiesInstantiation[] enemiesInstantiation = [];
    public GameObject? InstantiateEnemyObj;
    public GameObject? EnemyObj;

    /// <summary>The wave being played; -1 once the mission is won.</summary>
    public int Index;

    public bool InstantiateEnemies;
    public GameObject?[] DisablingObjects = [];
    public GameObject?[] EnablingObjects = [];

    /// <summary>The enemy-count display; its child 0 carries the text.</summary>
    public GameObject? EnemiesCounter;

    public int HowManyEnemies;
    public GameObject? SimpleEnemyHUD;
    public bool RunUpdate = true;

    /// <summary>The soldiers made at load for every wave, when the level has them; otherwise each is made as he comes.</summary>
    [NonSerialized]
    internal WaveSoldiers? Soldiers;

    /// <summary>The soldiers of the wave in play, so one spawned but not yet registered still counts.</summary>
    private readonly List<CharacterStats> wave = new(32);

    [NonSerialized]
    private WaitForSeconds? pause;

    private const float EveryoneInRange = 100000f;

    protected override void Start()
    {
        Instance = this;
        HowManyEnemies = 0;
        foreach (var w in enemiesInstantiation)
        {
            HowManyEnemies += w?.PositionsOfInstantiation.Length ?? 0;
        }
        if (EnemiesCounter.IsAlive())
        {
            EnemiesCounter.SetActive(true);
            if (EnemiesCounter.Transform.ChildCount > 0 && EnemiesCounter.Transform.GetChild(0).GetComponent<Label>() is { } text)
            {
                text.Text = HowManyEnemies.ToString(CultureInfo.InvariantCulture);
            }
        }
        Hide(DisablingObjects);
        Hide(EnablingObjects);
        Invoke(nameof(StartInstantiation), 1f);
    }

    private static void Hide(GameObject?[] objects)
    {
        foreach (var obj in objects)
        {
            if (obj.IsAlive())
            {
                obj.SetActive(false);
            }
        }
    }

    public void StartInstantiation()
    {
        Index = 0;
        RunUpdate = false;
        StartCoroutine(nameof(KillAllEnemiesInstantiating));
        EnemyAI.ActiveRange = EveryoneInRange;
    }

    public IEnumerator KillAllEnemiesInstantiating()
    {
        wave.Clear();
        var points = Index >= 0 && Index < enemiesInstantiation.Length ? enemiesInstantiation[Index]?.PositionsOfInstantiation ?? [] : [];
        var delay = Index >= 0 && Index < enemiesInstantiation.Length ? enemiesInstantiation[Index]?.DelayBetweenInstantation ?? 0f : 0f;
        foreach (var point in points)
        {
            DinoManager.RunUpdate = false;
            if (point.IsAlive() && InstantiateEnemyObj.IsAlive())
            {
                Spawn(point.Transform.Position);
                // A soldier's own start calms him; he is alerted again once he has started.
                yield return null;
                if (EnemyObj.IsAlive() && EnemyObj.GetComponent<CharacterStats>() is { } stats)
                {
                    Alert(stats);
                }
            }
            // One wait for the wave's every gap.
            pause = pause is { } p && p.Seconds == delay ? p : new WaitForSeconds(delay);
            yield return pause;
            EnemyObj = null;
        }
        Index += 1;
        RunUpdate = true;
    }

    private void Spawn(System.Numerics.Vector3 at)
    {
        var made = Soldiers.IsAlive() ? Soldiers.Take(at) : null;
        EnemyObj = made ?? Instantiate(InstantiateEnemyObj!, at, System.Numerics.Quaternion.Identity);
        if (EnemyObj.GetComponent<EnemyAI>() is { } brain)
        {
            if (PlayerControl.Instance is { } player && player.IsAlive() && player.GetComponent<CharacterStats>() is { } target)
            {
                brain.target = target;
            }
            brain.ChangeAIBehaviour("AI_State_Chase", 0f);
        }
        if (EnemyObj.GetComponent<CharacterStats>() is { } stats)
        {
            Alert(stats);
            wave.Add(stats);
        }
        EnemyObj.GetComponent<Animator>()?.SetBool("Alert", true);
        if (made is null && SimpleEnemyHUD.IsAlive())
        {
            var mark = Instantiate(SimpleEnemyHUD);
            mark.Transform.SetParent(EnemyObj.Transform, false);
            mark.Transform.LocalPosition = new System.Numerics.Vector3(0f, 2f, 0f);
        }
    }

    private static void Alert(CharacterStats stats)
    {
        stats.alert = true;
        stats.alertLevel = 100;
        stats.run = true;
    }

    /// <summary>
    /// No soldier left standing: the registry holds none alive (a missing registry holds none), and none of the
    /// wave is still up, registered or not yet.
    /// </summary>
    private bool Cleared()
    {
        if (EnemiesManager.instance is { } manager && manager.IsAlive())
        {
            foreach (var enemy in manager.AllEnemies)
            {
                if (enemy.IsAlive() && enemy.charStats is not { dead: true })
                {
                    return false;
                }
            }
        }
        foreach (var stats in wave)
        {
            if (stats.IsAlive() && !stats.dead)
            {
                return false;
            }
        }
        return true;
    }

    protected override void Update()
    {
        if (RunUpdate && Index > 0 && Cleared())
        {
            if (Index < enemiesInstantiation.Length)
            {
                RunUpdate = false;
                InstantiateEnemies = true;
                StartCoroutine(nameof(KillAllEnemiesInstantiating));
            }
            else
            {
                Index = -1;
                Invoke(nameof(GameComplete), 2f);
            }
        }
        EnemyAI.ActiveRange = EveryoneInRange;
    }

    public void GameComplete()
    {
        if (GameOverAndCompleteHandler.Instance is { } end && end.IsAlive())
        {
            end.GameCompleteFunc();
        }
    }

    internal static void ResetStatics()
    {
        if (!Instance.IsAlive())
        {
            Instance = null;
        }
    }
}
