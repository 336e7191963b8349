/*
 * Fires real shells through the physics step at tanks, plain boxes and the player, then checks
 * damage, counting, sounds and wrecks. Fire launches a player or enemy shell along a straight line
 * and steps until it is spent; Target, Counter and Player build what stands in its way.
 * EnemyTankCount.TankCount is static, so tests that read it first build a Counter and step the
 * runtime to let it count its tanks. Objects destroyed by a hit are checked after a further step.
 */
using System.Numerics;
using Ferngate.Engine;
using Ferngate.Engine.UI;

namespace Ferngate.Game.Tests;

/// <summary>What a shell does by what it meets, tank counting and wrecks, and the enemy shell on the player.</summary>
public sealed class TankShellTests : GameTest
{
    /// <summary>
    /// The tanks become children before the counting component is added, so they are in place
    /// whenever it first looks for them. Passing true to SetParent keeps them where they stood in
    /// the world.
    /// </summary>
    private static EnemyTankCount Counter(params GameObject[] tanks)
    {
        var counter = new GameObject("EnemyTanks");
        foreach (var t in tanks)
        {
            t.Transform.SetParent(counter.Transform, true);
        }
        var count = counter.AddComponent<EnemyTankCount>();
        var text = new GameObject("Text");
        count.TextObj = text;
        text.AddComponent<Canvas>();
        text.AddComponent<Label>();
        return count;
    }

    /// <summary>A shell fired from <paramref name="from"/> towards <paramref name="to"/>, stepped until it has hit or 2 s passed.</summary>
    private static T Fire<T>(Vector3 from, Vector3 to, float speed = 120f) where T : Shells, new()
    {
        var template = TankFixture.Shell<T>("Shell");
        var shell = EngineObject.Instantiate(template, from, Quat.LookRotation(to - from));
        shell.SetActive(true);
        // Without gravity the shell keeps to the line from start to target, so the height a test
        // picks decides which collider is met.
        shell.GetComponent<Rigidbody>()!.UseGravity = false;
        shell.GetComponent<Rigidbody>()!.AddForce(Vector3.Normalize(to - from) * speed, ForceMode.Impulse);
        var script = shell.GetComponent<T>()!;
        // The loop also ends after 120 steps without a hit, so the returned script may be unspent;
        // tests that depend on the hit check Spent or its effects.
        for (var i = 0; i < 120 && !script.Spent; i++)
        {
            Runtime.Step(1);
        }
        return script;
    }

    /// <summary>
    /// The 3 m box puts the near face 1.5 m before the given centre: a target at z = 15 is met at
    /// 13.5. The callback adds extra components before any shell is fired.
    /// </summary>
    private static GameObject Target(string name, int layer, Vector3 at, bool trigger, Action<GameObject>? more = null)
    {
        var o = new GameObject(name) { Layer = layer };
        o.Transform.Position = at;
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(3f, 3f, 3f);
        box.IsTrigger = trigger;
        more?.Invoke(o);
        return o;
    }

    [Fact]
    public void AShellThroughAHitZoneDestroysTheTankOnceAndLeavesItsWreck()
    {
        TankFixture.Ground();
        var enemy = TankFixture.Enemy("Enemy", new Vector3(0f, 0.2f, 20f));
        var counter = Counter(enemy);
        Runtime.Step(2);
        Assert.Equal(1, EnemyTankCount.TankCount);
        var shell = Fire<ShellScript>(new Vector3(0f, 2f, 0f), new Vector3(0f, 2f, 20f));
        Assert.True(shell.Spent);
        Assert.False(shell.GetComponent<BoxCollider>()!.Enabled);
        // The tank is checked one step after the hit, when its destruction has taken effect.
        Runtime.Step(1);
        Assert.True(enemy.IsDestroyed);
        Assert.Equal(0, EnemyTankCount.TankCount);
        var roots = SceneManager.GetActiveScene().GetRootGameObjects();
        Assert.Contains(roots, o => o.Name == "Wreck Body" && o.ActiveSelf);
        Assert.Contains(roots, o => o.Name == "Wreck Turret" && o.ActiveSelf);
        Assert.Contains(roots, o => o.Name == "Fire" && o.ActiveSelf);
        // The label shows the tanks left, then the total, with a leading space that is part of the
        // text.
        Assert.Equal(" 0 / 1", counter.TextObj!.GetComponent<Label>()!.Text);
        // Whatever the wreck does in these seconds must not count the tank again, which would take
        // the number below 0.
        Runtime.StepSeconds(3.1f);
        Assert.Equal(0, EnemyTankCount.TankCount);
    }

    [Fact]
    public void ATankCountsOnceHoweverManyShellsAndZonesMeetIt()
    {
        TankFixture.Ground();
        var a = TankFixture.Enemy("A", new Vector3(0f, 0.2f, 20f));
        var b = TankFixture.Enemy("B", new Vector3(30f, 0.2f, 20f));
        Counter(a, b);
        Runtime.Step(2);
        var health = a.GetComponent<EnemyHealth>()!;
        // Both hit zones sit on the enemy layer, so one shell can touch two colliders that lead to
        // the same tank.
        var zones = a.GetComponentsInChildren<BoxCollider>().Where(c => c.GameObject.Layer == ShellScript.EnemyTankLayer).ToArray();
        Assert.Equal(2, zones.Length);
        // Rockets and shells of one frame, both zones: one count.
        Assert.True(health.CountDestroyed());
        Assert.False(health.CountDestroyed());
        Assert.Equal(1, EnemyTankCount.TankCount);
        // Tank A has already been counted, so this hit must leave 2 - 1 = 1. B stands 30 m to the
        // side, out of the line of fire.
        Fire<ShellScript>(new Vector3(0f, 2f, 0f), new Vector3(0f, 2f, 20f));
        Assert.Equal(1, EnemyTankCount.TankCount);
    }

    [Fact]
    public void ShellsThatStrikeTheHullNeedTwoHitsAndLeaveNoWreck()
    {
        TankFixture.Ground();
        var enemy = TankFixture.Enemy("Enemy", new Vector3(0f, 0.2f, 20f));
        Counter(enemy);
        Runtime.Step(2);
        // A solid collider of the tank on the enemy layer (no hit zone in the way).
        foreach (var zone in enemy.GetComponentsInChildren<BoxCollider>().Where(c => c.IsTrigger))
        {
            // A hit zone would destroy the tank at once; with the zones off, the shell reaches the
            // solid hull and the slower damage applies.
            zone.Enabled = false;
        }
        var hull = enemy.Transform.Find("Body")!.GameObject;
        hull.Layer = ShellScript.EnemyTankLayer;
        var health = enemy.GetComponent<EnemyHealth>()!;
        Fire<ShellScript>(new Vector3(0f, 1.4f, 0f), new Vector3(0f, 1.4f, 20f));
        // The first hit empties the bar but does not kill. The tank is destroyed, and counted, on
        // the second.
        Assert.Equal(0f, health.Fill);
        Assert.True(enemy.IsAlive());
        Assert.Equal(1, EnemyTankCount.TankCount);
        Fire<ShellScript>(new Vector3(0f, 1.4f, 0f), new Vector3(0f, 1.4f, 20f));
        Runtime.Step(1);
        Assert.True(enemy.IsDestroyed);
        Assert.Equal(0, EnemyTankCount.TankCount);
        Assert.DoesNotContain(SceneManager.GetActiveScene().GetRootGameObjects(), o => o.Name == "Wreck Body" && o.ActiveSelf);
    }

    /// <summary>
    /// Just the model on layer 18 answers with the "tank" sound. The zone on layer 17 has no tank
    /// above it, and the shell must still be spent without a warning.
    /// </summary>
    [Theory]
    [InlineData(18, true, "model")]
    [InlineData(TankController.CrushableLayer, false, "crate")]
    [InlineData(0, false, "wall")]
    [InlineData(17, true, "a stray zone without a tank")]
    public void ThePlayersShellByLayer(int layer, bool trigger, string what)
    {
        var target = Target(what, layer, new Vector3(0f, 1.5f, 15f), trigger, o =>
        {
            if (layer == 18)
            {
                o.AddComponent<ModelDestroy>();
            }
        });
        var shell = Fire<ShellScript>(new Vector3(0f, 1.5f, 0f), new Vector3(0f, 1.5f, 15f));
        Assert.True(shell.Spent);
        Assert.Equal(layer == 18 ? "tank" : "shell", shell.GetComponent<AudioSource>()!.Clip!.Name);
        if (layer == 18)
        {
            // One call shows that a single shell does not trigger the model repeatedly.
            Assert.Equal(1, target.GetComponent<ModelDestroy>()!.DestroyCalls);
        }
        Assert.DoesNotContain(Logs, l => l.Level >= LogLevel.Warning);
    }

    private static PlayerHealth Player(Vector3 at, out GameObject crew, out GameObject blood)
    {
        var tank = TankFixture.PlayerTank(at: at);
        crew = tank.Transform.Find("Crew")!.GameObject;
        blood = new GameObject("Blood");
        blood.SetActive(false);
        crew.GetComponent<PlayerControl>()!.BloodEffect = blood;
        // The blood object is assigned before this step, so the player's scripts have it by the
        // time a shell arrives.
        Runtime.Step(1);
        return crew.GetComponent<PlayerHealth>()!;
    }

    [Fact]
    public void AnEnemyShellThroughTheCrewCostsHalfTheHealthWithTheBloodFlash()
    {
        TankFixture.Ground();
        var health = Player(new Vector3(0f, 0.2f, 20f), out _, out var blood);
        Fire<EnemyShellScript>(new Vector3(0f, 2.4f, 0f), new Vector3(0f, 2.4f, 20f));
        // Two hits of 0.5 use up the full bar of 1, so the second shell below must kill.
        Assert.Equal(0.5f, health.HealthBar!.FillAmount, 3);
        Assert.True(blood.ActiveSelf);
        Runtime.StepSeconds(0.35f);
        Assert.False(blood.ActiveSelf);
        Fire<EnemyShellScript>(new Vector3(0f, 2.4f, 0f), new Vector3(0f, 2.4f, 20f));
        Assert.True(health.IsDead);
        // Death has to last: nothing in the following second may bring the player back.
        Runtime.StepSeconds(1f);
        Assert.True(health.IsDead);
    }

    [Theory]
    [InlineData(2, true)]
    [InlineData(0, true)]
    [InlineData(0, false)]
    public void AnEnemyShellOnAnythingButThePlayerDoesNotHurtHim(int layer, bool trigger)
    {
        TankFixture.Ground();
        // The player stands 40 m to the side, so the target box alone is in the shell's path.
        var health = Player(new Vector3(40f, 0.2f, 0f), out _, out _);
        Target("Tree or zone", layer, new Vector3(0f, 2f, 15f), trigger);
        var shell = Fire<EnemyShellScript>(new Vector3(0f, 2f, 0f), new Vector3(0f, 2f, 15f));
        Assert.True(shell.Spent);
        Assert.Equal(1f, health.HealthBar!.FillAmount);
        Assert.Equal("shell", shell.GetComponent<AudioSource>()!.Clip!.Name);
    }

    [Fact]
    public void AnEnemyShellStrikingThePlayersTaggedBodyCostsALittle()
    {
        TankFixture.Ground();
        var health = Player(new Vector3(0f, 0.2f, 20f), out var crew, out _);
        // With a solid collider the crew is struck as a body instead of being passed through as a
        // trigger, and the cost drops from 0.5 to 0.03.
        crew.GetComponent<BoxCollider>()!.IsTrigger = false;
        Fire<EnemyShellScript>(new Vector3(0f, 1.5f, 0f), new Vector3(0f, 1.5f, 20f), speed: 20f);
        Assert.Equal(0.97f, health.HealthBar!.FillAmount, 3);
    }
}
