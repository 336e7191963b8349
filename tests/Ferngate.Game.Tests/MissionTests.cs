/*
 * Plays two scripted missions from a hand-built scene through to the saved win. The wave tests
 * build a mission with Waves, step time with Frames and Run, and read the field through Standing
 * and Waiting. The enclosure tests wire two trigger volumes with Enclosure and drive them by
 * teleporting the T-Rex and the player with MoveTo. Both kinds end at the handler from EndHandler,
 * and the win is read back from PlayerPrefs under the level number given there. Many checks sit
 * just before or just after a delay runs out, so the Run lengths depend on the missions' timings.
 */
using System.Numerics;
using Ferngate.Engine;
using Ferngate.Engine.UI;

namespace Ferngate.Game.Tests;

/// <summary>The scripted missions: waves of charging soldiers, and the T-Rex lured through the enclosure gate.</summary>
public sealed class MissionTests : SoldierTest
{
    /// <summary>
    /// The tests look for the win under Level11Completed or Level12Completed, so the number passed
    /// here has to match the key they read. The GameComplete panel starts inactive, which lets a
    /// later ActiveSelf check prove that the win switched it on.
    /// </summary>
    private static GameObject EndHandler(int level)
    {
        PlayerPrefs.SetInt("LevelSelected", level);
        var handler = new GameObject("Handler").AddComponent<GameOverAndCompleteHandler>();
        handler.GameComplete = new GameObject("GameComplete");
        handler.GameComplete.SetActive(false);
        return handler.GameObject;
    }

    private static KillAllEnemies_EnemiesInstantiatingMission Waves(params int[] sizes) => Waves(false, sizes);

    /// <summary>With <paramref name="madeAtLoad"/>, every wave's soldiers are made with the mission and wait switched off.</summary>
    private static KillAllEnemies_EnemiesInstantiatingMission Waves(bool madeAtLoad, params int[] sizes)
    {
        // The component goes onto an active object and its fields are filled in afterwards, so the
        // setup has to be finished before the first frame is stepped.
        var mission = new GameObject("Waves").AddComponent<KillAllEnemies_EnemiesInstantiatingMission>();
        mission.InstantiateEnemyObj = Resources.Load<GameObject>("prefabs/soldier");
        var counter = new GameObject("EnemiesCounter");
        // The label must stay the counter's first child, because CounterText reaches it by index.
        new GameObject("Text").Transform.SetParent(counter.Transform, false);
        counter.Transform.GetChild(0).GameObject.AddComponent<Label>();
        // Starts switched off, so finding it active later shows that the mission turned it on.
        counter.SetActive(false);
        mission.EnemiesCounter = counter;
        var marker = new GameObject("Marker");
        mission.SimpleEnemyHUD = marker;
        var hidden = new GameObject("Gate Props");
        // The null entry puts an empty slot in the mission's way; the real object beside it must
        // still be hidden.
        mission.DisablingObjects = [hidden, null];
        // Each size becomes one wave with that many spawn points, 4 m apart from x = -12 and one
        // metre deeper per wave. Sizes 3, 0, 2 give wave 0 points at x = -12, -8 and -4 with z =
        // 15, wave 1 an empty array, and wave 2 two points at z = 17.
        mission.enemiesInstantiation = sizes.Select((n, w) => new KillAllEnemies_EnemiesInstantiatingMission.EnemiesInstantiation
        {
            DelayBetweenInstantation = 1f,
            PositionsOfInstantiation = Enumerable.Range(0, n).Select(i =>
            {
                var p = new GameObject($"Spawn {w}.{i}");
                p.Transform.Position = new Vector3(-12f + (4f * i), 0f, 15f + w);
                return p;
            }).ToArray(),
        }).ToArray();
        if (madeAtLoad)
        {
            // Kept inactive while Mission is assigned, so that WaveSoldiers already has its
            // mission when activation wakes it.
            var spawns = new GameObject("Spawns");
            spawns.SetActive(false);
            spawns.AddComponent<WaveSoldiers>().Mission = mission;
            spawns.SetActive(true);
        }
        return mission;
    }

    /// <summary>
    /// Goes by the soldier's own switch, so one that is active itself under an inactive parent is
    /// not listed.
    /// </summary>
    private static List<EnemyAI> Waiting() =>
        EngineObject.FindObjectsOfType<EnemyAI>(includeInactive: true).Where(e => !e.GameObject.ActiveSelf).ToList();

    /// <summary>
    /// Inactive soldiers are left out by the search, and the pattern drops the dead as well as any
    /// soldier whose charStats is null.
    /// </summary>
    private static List<CharacterStats> Standing() =>
        EngineObject.FindObjectsOfType<EnemyAI>().Where(e => e.charStats is { dead: false }).Select(e => e.charStats!).ToList();

    /// <summary>
    /// Standing returns a finished list, so soldiers dropping out of the living during the loop do
    /// not disturb it. Health is zeroed by hand because no shot is fired; the bookkeeping call then
    /// records the death.
    /// </summary>
    private static void KillAll()
    {
        foreach (var soldier in Standing())
        {
            soldier.health = 0f;
            KillBookkeeping.KillSoldier(soldier, enableAnimator: true);
        }
    }

    private static string CounterText(KillAllEnemies_EnemiesInstantiatingMission m) =>
        m.EnemiesCounter!.Transform.GetChild(0).GetComponent<Label>()!.Text;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WavesSpawnChargingSoldiersOneAfterAnotherAndTheLastClearedWinsOnce(bool madeAtLoad)
    {
        Ground();
        var player = Player(new Vector3(0f, 0f, -10f));
        EndHandler(11);
        var mission = Waves(madeAtLoad, 3, 0, 2);
        // Taken before any frame is stepped: activating the WaveSoldiers object alone must have
        // made all 3 + 0 + 2 = 5 soldiers.
        var made = Waiting();
        Assert.Equal(madeAtLoad ? 5 : 0, made.Count);
        Frames(1);
        Assert.Empty(Standing());
        // The text shows the total over the waves, not the size of the first one.
        Assert.Equal("5", CounterText(mission));
        Assert.True(mission.EnemiesCounter!.ActiveSelf);
        Assert.False(mission.DisablingObjects[0]!.ActiveSelf);

        // Just past the one-second delay, so one soldier is out and the second is still to come.
        Run(1.1f);
        var charging = Assert.Single(Standing());
        Assert.True(charging.alert && charging.run && charging.alertLevel == 100);
        var point = mission.enemiesInstantiation[0].PositionsOfInstantiation[0]!.Transform.Position;
        // Height is flattened out of the comparison, and a metre of slack covers the ground he has
        // already charged over.
        Assert.True(Vector3.Distance(point with { Y = 0f }, charging.Transform.Position with { Y = 0f }) < 1f);
        if (madeAtLoad)
        {
            Assert.Same(made[0].GameObject, charging.GameObject);
        }
        Assert.Equal(100000f, EnemyAI.ActiveRange);
        // Brings the clock to about 3.6 s, past the third spawn at roughly 3 s.
        Run(2.5f);
        var first = Standing();
        Assert.Equal(3, first.Count);
        Assert.All(first, s => Assert.True(s.alert));
        Assert.All(first, s => Assert.Same(player, s.GetComponent<EnemyAI>()!.target));
        Assert.All(first, s => Assert.Equal(new Vector3(0f, 2f, 0f), s.Transform.Find("Marker(Clone)")!.LocalPosition));
        // Far longer than a spawn delay, yet nobody new appears: the next wave is held while the
        // first still stands.
        Run(3f);
        Assert.Equal(3, Standing().Count);
        if (madeAtLoad)
        {
            // The first three made, in spawn order, stand where their points are; the rest still wait.
            Assert.Equal(made.Take(3).Select(e => e.GameObject).ToHashSet(), first.Select(s => s.GameObject).ToHashSet());
            Assert.Equal(2, Waiting().Count);
        }

        // The empty wave between passes by itself once the first is down; the third follows.
        KillAll();
        // Long enough for the empty wave to pass and for two spawns a second apart.
        Run(3f);
        Assert.Equal(2, Standing().Count);
        Assert.Empty(Waiting());
        // Three deaths have not changed the text, so it is not a tally of the soldiers left.
        Assert.Equal("5", CounterText(mission));
        KillAll();
        // Index drops to -1 as soon as the last wave is cleared, while the win itself waits about
        // two seconds: unsaved at 1.9 s, saved at 2.1 s.
        Run(1.9f);
        Assert.Equal(-1, mission.Index);
        Assert.Equal(0, PlayerPrefs.GetInt("Level11Completed"));
        Run(0.2f);
        Assert.Equal(1, PlayerPrefs.GetInt("Level11Completed"));
        Assert.True(GameOverAndCompleteHandler.Instance!.GameComplete!.ActiveSelf);
        // Running on shows that the win is not queued again and that no further soldiers arrive.
        Run(3f);
        Assert.Empty(Standing());
        Assert.False(mission.IsInvoking(nameof(KillAllEnemies_EnemiesInstantiatingMission.GameComplete)));
    }

    [Fact]
    public void AStraySoldierHoldsTheNextWaveUntilHeFalls()
    {
        Ground();
        Player(new Vector3(0f, 0f, -10f));
        EndHandler(11);
        // He belongs to no wave, yet the mission has to reckon with him as a living enemy.
        var stray = Soldier(new Vector3(20f, 0f, 20f), name: "Stray");
        var mission = Waves(1, 1);
        Run(2.5f);
        var wave = Standing().Where(s => s.GameObject != stray.GameObject).ToList();
        Assert.Single(wave);
        wave[0].health = 0f;
        KillBookkeeping.KillSoldier(wave[0], enableAnimator: true);
        // Four seconds would be ample for the second wave's delay, so only the stray can be
        // holding it. Index reads 1 with just the first wave out: it points at the wave still to
        // come.
        Run(4f);
        Assert.Equal(1, mission.Index);
        Assert.Single(Standing());
        stray.charStats!.health = 0f;
        KillBookkeeping.KillSoldier(stray.charStats, enableAnimator: true);
        // Covers the one-second delay of the released wave; NotSame then rules out that the
        // soldier found is the stray himself.
        Run(1.5f);
        Assert.Single(Standing());
        Assert.NotSame(stray.GameObject, Standing()[0].GameObject);
    }

    [Fact]
    public void WithoutAPlayerTheSoldiersStillChargeAndAVanishedRegistryDoesNotHoldTheMission()
    {
        Ground();
        EndHandler(11);
        var mission = Waves(2, 1);
        Run(3.5f);
        var first = Standing();
        Assert.Equal(2, first.Count);
        Assert.All(first, s => Assert.True(s.alert && s.run));
        // With no player in the scene there is nobody to aim at, so alert and run have to come
        // from the mission itself.
        Assert.All(first, s => Assert.Null(s.GetComponent<EnemyAI>()!.target));
        foreach (var s in first)
        {
            // Destroyed rather than killed: these soldiers are never marked dead by the test and
            // never pass through KillSoldier, so the mission has to notice that they are gone.
            EngineObject.Destroy(s.GameObject);
        }
        // The mission must go on to its second wave with the enemy registry missing as well.
        EngineObject.Destroy(EnemiesManager.instance!.GameObject);
        Run(4f);
        Assert.Equal(2, mission.Index);
        foreach (var s in Standing())
        {
            EngineObject.Destroy(s.GameObject);
        }
        Run(2.5f);
        Assert.Equal(-1, mission.Index);
        Assert.Equal(1, PlayerPrefs.GetInt("Level11Completed"));
    }

    // ------------------------------------------------------------------ enclosure

    private sealed class Cage
    {
        /// <summary>
        /// The null! fields are filled by Enclosure before it hands the cage out.
        /// </summary>
        public ForCheckingDinoEnterOrNotInCage Corridor = null!;
        public ForCheckingDinoEnterOrNotInCage Exit = null!;
        public GameObject TRex = null!;
        public GameObject Gate2 = null!;
        public Label Lure = null!;
        public Label Leave = null!;
        public GameObject Objective = null!;
    }

    private static Animator Gate(string name)
    {
        var go = new GameObject(name);
        return go.AddComponent<Animator>();
    }

    private static Label Text(string name)
    {
        var go = new GameObject(name);
        return go.AddComponent<Label>();
    }

    /// <summary>A corridor volume at the origin with the T-Rex in it, and the player volume 30 m along (under the closing gate).</summary>
    private static Cage Enclosure(bool exitUnderGate = true)
    {
        // The leaving text and the objective are hidden at first, so that seeing them later is
        // evidence of the gate's work.
        var cage = new Cage { Lure = Text("Lure"), Leave = Text("Leave"), Objective = new GameObject("Leave Objective") };
        cage.Leave.GameObject.SetActive(false);
        cage.Objective.SetActive(false);
        var corridor = new GameObject("Corridor");
        // Both volumes stay inactive until their fields are wired, and are switched on at the end
        // of the method.
        corridor.SetActive(false);
        corridor.AddComponent<BoxCollider>().IsTrigger = true;
        corridor.GetComponent<BoxCollider>()!.Size = new Vector3(6f, 6f, 6f);
        cage.Corridor = corridor.AddComponent<ForCheckingDinoEnterOrNotInCage>();
        cage.Corridor.Dino = true;
        (cage.Corridor.anim, cage.Corridor.anim2) = (Gate("Gate"), Gate("Service Door"));
        (cage.Corridor.TextObj, cage.Corridor.TextObj2) = (cage.Lure, cage.Leave);
        cage.Gate2 = new GameObject("Gate2");
        cage.Gate2.SetActive(false);
        cage.Corridor.Gate2 = cage.Gate2;
        cage.TRex = new GameObject("T-Rex");
        cage.TRex.AddComponent<SphereCollider>().Radius = 1f;
        // A kinematic body lets the tests place the T-Rex by its transform while its collider
        // still sets off the triggers.
        cage.TRex.AddComponent<Rigidbody>().IsKinematic = true;
        var brain = cage.TRex.AddComponent<Dino_AI>();
        // With the brain off the T-Rex does not walk by itself; it moves only when a test places
        // it.
        brain.Enabled = false;
        brain.TRex_ForEnclosure = true;
        var sight = new GameObject("Sight");
        sight.Transform.SetParent(cage.TRex.Transform, false);
        sight.AddComponent<Dino_Sight>();
        var exit = new GameObject("Player Volume");
        exit.SetActive(false);
        exit.Transform.Position = new Vector3(30f, 0f, 0f);
        exit.AddComponent<BoxCollider>().IsTrigger = true;
        exit.GetComponent<BoxCollider>()!.Size = new Vector3(6f, 6f, 6f);
        cage.Exit = exit.AddComponent<ForCheckingDinoEnterOrNotInCage>();
        cage.Exit.Player = true;
        cage.Exit.anim = Gate("Calm");
        cage.Exit.TextObj2 = Text("Well Done");
        cage.Exit.TextObj2.GameObject.SetActive(false);
        cage.Exit.DinoTRex = cage.TRex;
        cage.Exit.ShowObjective = cage.Objective;
        cage.Exit.HUD = new GameObject("HUD");
        if (exitUnderGate)
        {
            // Keeps the world position at 30 m. Under the inactive Gate2 the volume stays asleep,
            // even after its own SetActive(true), until the gate closes and switches its parent
            // on.
            exit.Transform.SetParent(cage.Gate2.Transform, true);
        }
        exit.SetActive(true);
        corridor.SetActive(true);
        return cage;
    }

    /// <summary>
    /// Jumps straight to the spot, so nothing in between is touched. The sync hands the new
    /// position to physics, and the three frames give enter and exit events time to arrive.
    /// </summary>
    private static void MoveTo(GameObject go, Vector3 at)
    {
        go.Transform.Position = at;
        Physics.SyncTransforms();
        Frames(3);
    }

    [Fact]
    public void TheGateClosesBehindTheTRexOnceAndOpensTheWayOut()
    {
        Ground();
        EndHandler(12);
        var cage = Enclosure();
        // The player stands outside both volumes, so what follows is the T-Rex's doing alone.
        var player = Player(new Vector3(0f, 0f, -20f));
        Frames(2);
        Assert.False(cage.Corridor.anim!.Enabled);
        Assert.False(cage.Corridor.anim2!.Enabled);
        // Standing in the corridor is not enough. The gate closes only when the T-Rex leaves it:
        // the box ends at z = 3, and a sphere of radius 1 at z = 12 is well clear.
        MoveTo(cage.TRex, Vector3.Zero);
        Assert.False(cage.Gate2.ActiveSelf);
        MoveTo(cage.TRex, new Vector3(0f, 0f, 12f));
        Assert.True(cage.Gate2.ActiveSelf);
        Assert.True(cage.Corridor.anim.Enabled && cage.Corridor.anim2.Enabled);
        Assert.False(cage.Lure.GameObject.ActiveSelf);
        Run(0.6f);
        Assert.True(cage.Leave.GameObject.ActiveSelf);
        Assert.True(cage.Objective.ActiveSelf);
        Assert.True(cage.Exit.anim!.Enabled);
        // The leaving text is temporary, and closing the gate alone does not win the level.
        Run(3f);
        Assert.False(cage.Leave.GameObject.ActiveSelf);
        Assert.Equal(0, PlayerPrefs.GetInt("Level12Completed"));
        _ = player;
    }

    [Fact]
    public void LeavingThePlayerVolumeCalmsTheTRexAndWinsOnceAndOnlyWithTheTRexInside()
    {
        Ground();
        EndHandler(12);
        // Without the gate as parent the exit volume is live from the start, so the player can
        // leave it before the T-Rex has been lured in.
        var cage = Enclosure(exitUnderGate: false);
        var player = Player(new Vector3(30f, 0f, 0f));
        Frames(2);
        // The T-Rex still outside: walking out of the exit volume wins nothing.
        Assert.False(cage.Corridor.TRexInside);
        MoveTo(player.GameObject, new Vector3(30f, 0f, -20f));
        Assert.False(cage.Corridor.TRexInside);
        Assert.False(cage.Exit.IsInvoking(nameof(ForCheckingDinoEnterOrNotInCage.GameComplete)));
        Assert.Equal(0, PlayerPrefs.GetInt("Level12Completed"));
        // Outlasts the win delay of about two seconds, so a win wrongly queued by the first walk
        // would show up here.
        Run(2.5f);
        Assert.Equal(0, PlayerPrefs.GetInt("Level12Completed"));

        MoveTo(cage.TRex, Vector3.Zero);
        MoveTo(cage.TRex, new Vector3(0f, 0f, 12f));
        MoveTo(player.GameObject, new Vector3(30f, 0f, 0f));
        MoveTo(player.GameObject, new Vector3(30f, 0f, -20f));
        var brain = cage.TRex.GetComponent<Dino_AI>()!;
        Assert.Equal("Idle", brain.AI_States);
        Assert.Null(brain.target);
        Assert.False(cage.TRex.GetComponentInChildren<Dino_Sight>()!.Enabled);
        Assert.False(cage.Exit.HUD!.ActiveSelf);
        Assert.True(cage.Exit.TextObj2!.GameObject.ActiveSelf);
        // A second walk out while the win is pending. The extra six frames take 0.1 s, so about
        // 1.7 s after the first exit nothing is saved, and at about 2.1 s the win is there with no
        // second one queued.
        MoveTo(player.GameObject, new Vector3(30f, 0f, 0f));
        MoveTo(player.GameObject, new Vector3(30f, 0f, -20f));
        Run(1.6f);
        Assert.Equal(0, PlayerPrefs.GetInt("Level12Completed"));
        Run(0.4f);
        Assert.Equal(1, PlayerPrefs.GetInt("Level12Completed"));
        Assert.False(cage.Exit.IsInvoking(nameof(ForCheckingDinoEnterOrNotInCage.GameComplete)));
    }
}
