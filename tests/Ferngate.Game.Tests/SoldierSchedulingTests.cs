/*
 * Checks which soldiers are ticked in a frame, and that the lists behind this survive changes. The
 * constructor puts the player at the origin and makes the EnemiesManager; tests then fill its
 * lists, by hand or by letting soldiers start, step frames and read LastPass, the soldiers ticked
 * in the latest pass. AllEnemies is walked in windows of five from enemyIndex, and
 * overrideUpdateOrder follows in each pass. PassMeddler lets a test change those lists in the
 * middle of a pass.
 */
using System.Numerics;
using Ferngate.Engine;

namespace Ferngate.Game.Tests;

/// <summary>The two schedulers: the rotating window of five, the wrap, the distance gate and the override list.</summary>
public sealed class SoldierSchedulingTests : SoldierTest
{
    private readonly EnemiesManager manager;

    public SoldierSchedulingTests()
    {
        Player(Vector3.Zero);
        manager = new GameObject("Enemy Manager").AddComponent<EnemiesManager>();
    }

    /// <summary>Entries by letter; a lower-case letter stands 100 m away. Override letters not in the registry are soldiers of their own.</summary>
    [Theory]
    [InlineData("ABCDEFGHIJKL", true, "", "ABCDE|FGHIJ|KL|ABCDE")]
    [InlineData("ABCDE", true, "", "ABCDE||ABCDE")]
    [InlineData("", true, "X", "X|X|X")]
    [InlineData("AbCdEFG", true, "", "ACE|FG|ACE")]
    [InlineData("AbCdEFG", false, "", "AbCdE|FG|AbCdE")]
    [InlineData("ABCDEFGHIJKL", true, "CX", "ABCDEX|FGHIJCX|KLCX")]
    [InlineData("ABCDEFG", true, "x", "ABCDEx|FGx|ABCDEx")]
    public void EachFrameTicksTheNextFiveInRangeThenTheOverrideList(string registry, bool introOver, string overrides, string expected)
    {
        // While this is false the distance gate is off: AbCdEFG gives AbCdE. Once true, b and d
        // drop out but still use up their places in the window, so the first pass is ACE and not
        // ACEFG.
        TempGameManager.CutsceneOver = introOver;
        var byName = new Dictionary<char, EnemyAI>();
        var i = 0;
        // Override letters missing from the registry get soldiers too. Letters must be distinct,
        // as they are the keys of byName.
        foreach (var c in registry + string.Concat(overrides.Where(o => !registry.Contains(o))))
        {
            var far = char.IsLower(c);
            var go = new GameObject(c.ToString());
            // The index grows for near soldiers alone, so they stand 2 m apart and well inside the
            // 60 m active range; the far ones share one place at 100 m.
            go.Transform.Position = new Vector3(far ? 100f : 2f * i++, 0f, 5f);
            byName[c] = go.AddComponent<EnemyAI>();
        }
        foreach (var c in registry)
        {
            manager.AllEnemies.Add(byName[c]);
        }
        // An override soldier is ticked whatever his distance, as x shows, but not twice in a
        // pass: with CX, C is in the first window and so is not repeated, giving ABCDEX and then
        // FGHIJCX.
        foreach (var c in overrides)
        {
            manager.overrideUpdateOrder.Add(byName[c]);
        }

        var passes = new List<string>();
        // One frame per segment, empty ones included. Five soldiers fill the first window exactly,
        // so the next pass finds nobody and the wrap comes a frame later: ABCDE, nothing, ABCDE.
        for (var frame = 0; frame < expected.Split('|').Length; frame++)
        {
            Frames(1);
            passes.Add(string.Concat(manager.LastPass.Select(e => e.Name)));
        }

        Assert.Equal(expected, string.Join("|", passes));
    }

    [Fact]
    public void GetInstanceMakesOneSchedulerWhenTheSceneHasNone()
    {
        EnemiesManager.instance = null;
        EngineObject.Destroy(manager.GameObject);
        // Destruction takes effect by the end of a frame; without this step the old manager could
        // still be found and counted.
        Frames(1);

        var first = EnemiesManager.GetInstance();
        var second = EnemiesManager.GetInstance();

        Assert.Same(first, second);
        Assert.Equal("Enemy Manager", first.Name);
        Assert.Single(EngineObject.FindObjectsOfType<EnemiesManager>());
    }

    [Fact]
    public void AKillDuringThePassNeitherSkipsNorRepeatsTheOthers()
    {
        var soldiers = Enumerable.Range(0, 4).Select(n => Soldier(new Vector3(3f * n, 0f, 8f), 0f, "S" + n)).ToArray();
        Frames(1);
        // When S1's tick shows its select cube, the cube kills S2 and moves S0 to the end of the registry:
        // the pass is mid-way, with its lists changing under it.
        var cube = new GameObject("Select Cube");
        // Switched off before the component is added, so OnEnable waits until the soldier's tick
        // shows the cube.
        cube.SetActive(false);
        var probe = cube.AddComponent<PassMeddler>();
        probe.Victim = soldiers[2];
        probe.Moved = soldiers[0];
        soldiers[1].charStats!.selectCube = cube;
        soldiers[1].charStats!.selected = true;
        // The frame above has moved the window on; starting again from 0 puts all four soldiers in
        // the next pass.
        manager.enemyIndex = 0;

        Frames(1);

        // Once S2 is gone and S0 has moved, the list reads S1, S3, S0. A pass going on by index
        // from S1 would reach S0 a second time and miss S3.
        Assert.Equal(["S0", "S1", "S3"], manager.LastPass.Select(e => e.Name));
        Assert.True(probe.Fired);
        Assert.Equal(["S1", "S3", "S0"], manager.AllEnemies.Select(e => e.Name));
        Assert.DoesNotContain(Logs, l => l.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void RemoveTheseEnemiesTakesItsSoldiersOutWhateverStartsFirst(bool removerFirst)
    {
        RemoveTheseEnemiesFromEnemyAI? remover = null;
        if (removerFirst)
        {
            remover = new GameObject("Remover").AddComponent<RemoveTheseEnemiesFromEnemyAI>();
        }
        var kept = Soldier(new Vector3(0f, 0f, 6f), 0f, "Kept");
        var listed = Soldier(new Vector3(3f, 0f, 6f), 0f, "Listed");
        remover ??= new GameObject("Remover").AddComponent<RemoveTheseEnemiesFromEnemyAI>();
        // Set before the first frame in both cases, so the theory varies just the order of
        // creation, and with it who starts first.
        remover.Enemies = [listed.GameObject];

        Frames(3);

        Assert.Equal(["Kept"], manager.AllEnemies.Select(e => e.Name));
        Assert.DoesNotContain(listed, manager.overrideUpdateOrder);
    }

    [Fact]
    public void AnOptimizationGroupTicksItsSoldiersOnItsOwnTimer()
    {
        var group = new GameObject("Group");
        // At 200 m he is far outside the active range, and the remover takes him off the manager's
        // list, so a tick that reaches him comes from the group.
        var soldier = Soldier(new Vector3(0f, 0f, 200f), 0f, "Far");
        soldier.Transform.SetParent(group.Transform);
        group.AddComponent<EnemyAI_Optimization>();
        var remover = new GameObject("Remover").AddComponent<RemoveTheseEnemiesFromEnemyAI>();
        remover.Enemies = [soldier.GameObject];
        Frames(2);
        var animator = soldier.GetComponent<Animator>()!;

        // With the two frames above, about 0.93 s have passed here and 1.23 s at the next check,
        // so the group's first tick must fall between the two.
        Run(0.9f);
        Assert.True(animator.Enabled);

        // Out of range, a tick freezes the body: the group's ticks have started.
        Run(0.3f);
        Assert.False(animator.Enabled);
        Assert.Empty(manager.AllEnemies);
    }
}

/// <summary>Edits the scheduler's lists the moment it is shown, as a kill during a tick would.</summary>
public sealed class PassMeddler : Behaviour
{
    public EnemyAI? Victim;
    public EnemyAI? Moved;
    public bool Fired;

    protected override void OnEnable()
    {
        if (Fired || Victim is null || Moved is null)
        {
            return;
        }
        // Set before the edits, so that showing the cube again does nothing.
        Fired = true;
        var manager = Victim.enManager!;
        manager.RemoveFromLists(Victim);
        Victim.charStats!.KillCharacter();
        manager.AllEnemies.Remove(Moved);
        manager.AllEnemies.Add(Moved);
    }
}
