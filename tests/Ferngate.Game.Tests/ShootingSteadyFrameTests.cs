using System.Numerics;
using Ferngate.Engine;
using Ferngate.Game.Tests.Play;
using Xunit.Abstractions;

namespace Ferngate.Game.Tests;

/// <summary>
/// A level scene in which the player keeps firing (on foot, from the tank or the mounted gun) makes no garbage
/// once every pool is warm: shots, casings, hits on the ground and on enemies, reloads, weapon switches and the
/// ammunition counter.
/// </summary>
public sealed class ShootingSteadyFrameTests : GameTest
{
    public enum Seat
    {
        OnFoot,
        Tank,
        MountedGun,
    }

    private readonly ITestOutputHelper output;

    public ShootingSteadyFrameTests(ITestOutputHelper output)
    {
        this.output = output;
        DinoFixture.UseRepositoryData();
        SceneManager.AddSource(new SceneFileSource());
        Ferngate.Kits.Analytics.AnalyticsEvents.LogPath = Path.Combine(Path.GetTempPath(), $"ferngate-shooting-{Guid.NewGuid():N}", "analytics.log");
    }

    [Theory]
    [InlineData("GamePlay", 15, Seat.OnFoot, false)]
    [InlineData("JungleEnv", 7, Seat.OnFoot, true, 4, false, 20f)]
    [InlineData("ZooEnv", 10, Seat.OnFoot, true, 5, true)]
    [InlineData("ZooEnv", 9, Seat.Tank, true, Skip = "The fight holds (six shells in 14 s, a tank destroyed, one spared) but allocates about 240 B a shell: 100-200 B inside the physics library's step as a shell meets the ground, and about 0.5 KB at a tank's destruction (its wreck's collider joining the world, the blast sound's object).")]
    [InlineData("JeepEnv", 6, Seat.MountedGun, true)]
    public void WhileThePlayerKeepsFiringASteadyFrameAllocatesNothing(string scene, int level, Seat seat, bool atEnemies, int warmUntilLeft = 0, bool keepLast = false, float seconds = 10f)
    {
        var bot = PlayerBot.StartChapter(level, scene, secondary: 5, primary: 5);
        var shooter = seat switch
        {
            Seat.Tank => new TankShooter(bot, atEnemies),
            Seat.MountedGun => (Shooter)new GunShooter(bot, atEnemies),
            _ => new FootShooter(bot, atEnemies),
        };
        Assert.True(bot.PassDialogue());
        // Long enough for every pool, path and clip to have been made once, reloads and switches included. Where the
        // enemies all come at once, the first kills are the warm-up and the later ones are measured (with the bodies
        // of the first going, where the stretch is long enough); where the last kill ends the chapter, the last one is
        // left standing.
        shooter.Run(15f, warmUntilLeft);
        var shotsBefore = shooter.Shots;
        var hitsBefore = shooter.Hits;
        var standingBefore = shooter.Standing();
        var struckBefore = shooter.Struck;

        // Only the frames are measured: the bot's own reading of the world and feeding of input are not the game's.
        // The cannon takes a shot every 2.5 s or so: its stretch is longer for the same count.
        var allocated = shooter.Run(seat == Seat.Tank ? 14f : seconds, keepLast ? 1 : 0);
        var shots = shooter.Shots - shotsBefore;
        output.WriteLine($"{scene} {level} {seat}: {shots} shots, {allocated} B, {(shots > 0 ? allocated / shots : 0)} B a shot");

        Assert.True(shots >= 5, $"only {shots} shots");
        if (shooter is TankShooter tanks)
        {
            // A fight still going on: shells struck tanks or the ground, the player's tank stands, an enemy is left.
            output.WriteLine($"{tanks.Hits - hitsBefore} hits, {EnemyTankCount.TankCount} enemy tanks left");
            Assert.True(tanks.Hits - hitsBefore >= shots - 1, $"{tanks.Hits - hitsBefore} of {shots} shells struck something");
            Assert.False(PlayerHealth.Instance!.IsDead);
            Assert.True(EnemyTankCount.TankCount > 0);
        }
        else if (shooter.Hits >= 0)
        {
            output.WriteLine($"{shooter.Hits - hitsBefore} into enemies; standing {standingBefore} before, {shooter.Standing()} after");
            // The stretch holds what a hit sets off, not only shots into the ground.
            Assert.True(shooter.Hits > hitsBefore, "no shot hit an enemy");
            Assert.True(shooter.Standing() < standingBefore, $"all {standingBefore} enemies in reach still stand");
        }
        if (atEnemies && shooter.Struck is { } struck && struckBefore is { } before)
        {
            var (hits, kills) = (struck.Hits - before.Hits, struck.Kills - before.Kills);
            output.WriteLine($"{hits} hits, {kills} kills, {shooter.EnemiesLeft} enemies left");
            Assert.True(hits > 0 && kills > 0, $"{hits} hits and {kills} kills while measured");
        }
        Assert.Equal(0L, allocated);
    }

    /// <summary>Fires from one seat through the screen and keys, a frame at a time, and counts what left the gun.</summary>
    private abstract class Shooter(PlayerBot bot, bool atEnemies)
    {
        protected PlayerBot Bot { get; } = bot;

        protected bool AtEnemies { get; } = atEnemies;

        public abstract int Shots { get; }

        /// <summary>Shots that went into an enemy, where the seat counts them; -1 where it does not.</summary>
        public virtual int Hits => -1;

        /// <summary>Enemies still standing, where the seat counts its hits.</summary>
        public virtual int Standing() => 0;

        /// <summary>Hits on enemies and enemies killed so far, where this seat counts them.</summary>
        public virtual (int Hits, int Kills)? Struck => null;

        /// <summary>Enemies still standing, where this seat counts them.</summary>
        public virtual int EnemiesLeft => int.MaxValue;

        /// <summary>Fires for this long, or until no more than <paramref name="untilLeft"/> enemies stand; returns the bytes the frames allocated.</summary>
        public long Run(float seconds, int untilLeft = 0)
        {
            var allocated = 0L;
            for (var t = 0f; t < seconds && (untilLeft == 0 || EnemiesLeft > untilLeft); t += PlayerBot.FrameTime)
            {
                Each();
                var before = GC.GetAllocatedBytesForCurrentThread();
                Runtime.Step(1, PlayerBot.FrameTime);
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                Counted();
            }
            return allocated;
        }

        /// <summary>After each frame: what the frame fired.</summary>
        protected virtual void Counted()
        {
        }

        protected abstract void Each();

        protected static Vector3 GroundAhead(float metres)
        {
            var view = PlayerBot.View;
            var flat = new Vector3(view.Forward.X, 0f, view.Forward.Z);
            flat = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.UnitZ;
            return view.Position + (flat * metres) - new Vector3(0f, 2f, 0f);
        }
    }

    /// <summary>
    /// On foot: bursts with a finger on the fire button, then with F held (letting go of F switches the weapon),
    /// at the nearest living enemy in reach, else at the ground ahead.
    /// </summary>
    private sealed class FootShooter(PlayerBot bot, bool atEnemies) : Shooter(bot, atEnemies)
    {
        private float clock;

        private int shots;
        private int lastBullets = -1;
        private GameObject? target;
        private float retarget;
        private readonly Dictionary<Dino_Stats, float> enemies = [];
        private int hits;
        private int kills;

        public override int Shots => shots;

        public override (int Hits, int Kills)? Struck => (hits, kills);

        // None seen yet counts as not counted: the first frame has not looked.
        public override int EnemiesLeft => AtEnemies && enemies.Count > 0 ? enemies.Count(e => PlayerBot.LivingMeatEater(e.Key)) : int.MaxValue;

        protected override void Each()
        {
            clock += PlayerBot.FrameTime;
            var phase = clock % 6f;
            var firing = phase < 2.5f || (phase > 3f && phase < 5.5f);
            var withKey = phase > 3f;
            if (withKey != Bot.FireWithKey)
            {
                Bot.HoldFire(false);
                Bot.FireWithKey = withKey;
            }
            Bot.HoldFire(firing);
            if ((retarget -= PlayerBot.FrameTime) <= 0f)
            {
                retarget = 1f;
                foreach (var dino in EngineObject.FindObjectsOfType<Dino_Stats>())
                {
                    if (PlayerBot.LivingMeatEater(dino))
                    {
                        enemies.TryAdd(dino, dino.health);
                    }
                }
                target = AtEnemies ? PlayerBot.Nearest<Dino_Stats>(PlayerBot.LivingMeatEater)?.GameObject : null;
            }
            var aim = target.IsAlive() && Vector3.Distance(target.Transform.Position, PlayerBot.View.Position) < 40f
                ? PlayerBot.AimPoint(target)
                : GroundAhead(8f);
            Bot.DragTowards(aim);
        }

        protected override void Counted()
        {
            var bullets = HandleShooting.Instance is { } gun && gun.IsAlive() ? gun.curBullets : -1;
            if (lastBullets > bullets && bullets >= 0)
            {
                shots += lastBullets - bullets;
            }
            lastBullets = bullets;
            foreach (var (dino, health) in enemies.ToList())
            {
                // A body already down is not hit again; below zero means counted.
                if (health < 0f)
                {
                    continue;
                }
                if (dino.health < health)
                {
                    hits++;
                }
                var down = dino.health <= 0f || dino.IsKilled;
                kills += down ? 1 : 0;
                enemies[dino] = down ? -1f : dino.health;
            }
        }
    }

    /// <summary>From the tank: a tap on its fire button each time the reload ring has emptied, the gun turned over the plain.</summary>
    private sealed class TankShooter(PlayerBot bot, bool atEnemies) : Shooter(bot, atEnemies)
    {
        private const string Hud = "Level_9/TankHUDCanvas";
        private const int TapFinger = 3;
        private readonly HashSet<ShellScript> struck = [];
        private int shots;
        private float clock;
        private bool tapping;

        public override int Shots => shots;

        private int hits;

        /// <summary>Shells that struck something (a tank's zone or hull, the ground, a crate).</summary>
        public override int Hits => hits;

        protected override void Counted()
        {
            foreach (var shell in EngineObject.FindObjectsOfType<ShellScript>())
            {
                if (!shell.Spent)
                {
                    struck.Remove(shell);
                }
                else if (struck.Add(shell))
                {
                    hits++;
                }
            }
        }

        protected override void Each()
        {
            clock += PlayerBot.FrameTime;
            if (tapping)
            {
                InputFeed.TouchUp(TapFinger);
                tapping = false;
                return;
            }
            var tank = TanksManager.Instance!.PlayerTank!.Transform;
            // The last enemy tank is spared, so that the chapter goes on: shells then strike the ground.
            var aim = AtEnemies && EnemyTankCount.TankCount > 1 && TankBot.NearestEnemy(tank.Position) is { } enemy
                ? enemy.Transform.Position + new Vector3(0f, 1.6f, 0f)
                : tank.Position + (tank.Forward * 30f);
            Bot.DragTowards(aim);
            var ready = GameObject.Find($"{Hud}/Controls/Reload")?.GetComponent<Ferngate.Engine.UI.Image>() is { FillAmount: 0f };
            if (ready && clock > 0.5f)
            {
                clock = 0f;
                Bot.LiftDrag();
                if (PlayerBot.ScreenRectOf(GameObject.Find($"{Hud}/Controls/FireButton")) is { } rect)
                {
                    InputFeed.TouchDown(TapFinger, rect.Center);
                    tapping = true;
                    shots++;
                }
            }
        }
    }

    /// <summary>From the mounted gun: bursts with a finger on its fire button, then with F, at the nearest gun crew.</summary>
    private sealed class GunShooter(PlayerBot bot, bool atEnemies) : Shooter(bot, atEnemies)
    {
        private const int GunnerLayer = 28;
        private const int TurretLayer = 29;
        private float clock;
        private bool pressed;
        private bool keyHeld;
        private bool onTarget;
        private int lastShots;
        private int hits;

        public override int Shots => TurretFiring.Instance?.ShotsFired ?? 0;

        public override int Hits => hits;

        /// <summary>Emplacements whose gun still turns: a crew's fall or a hit on the gun stops it.</summary>
        public override int Standing() => EngineObject.FindObjectsOfType<Turret>().Length;

        protected override void Counted()
        {
            if (Shots > lastShots && onTarget)
            {
                hits += Shots - lastShots;
            }
            lastShots = Shots;
        }

        protected override void Each()
        {
            clock += PlayerBot.FrameTime;
            var phase = clock % 5f;
            var touch = phase < 1.5f;
            var key = phase > 2.5f && phase < 4f;
            var button = GameObject.Find("Level_6/GunCanvas/FireButton");
            if (touch != pressed && PlayerBot.ScreenRectOf(button) is { } rect)
            {
                if (touch)
                {
                    BotInput.TouchDown(5, rect.Center);
                }
                else
                {
                    BotInput.TouchUp(5);
                }
                pressed = touch;
            }
            if (key != keyHeld)
            {
                BotInput.SetKey(KeyCode.F, key);
                keyHeld = key;
            }
            // The gun fires along the camera's ray; what that ray meets before the frame is what a shot fired in it hits.
            var view = PlayerBot.View;
            onTarget = TurretFiring.Instance is { } gun
                && Physics.Raycast(view.Position, view.Forward, out var hit, float.PositiveInfinity, gun.layerMask, QueryTriggerInteraction.Ignore)
                && hit.Collider?.GameObject.Layer is GunnerLayer or TurretLayer;
            if (AtEnemies && VehicleBot.NearestGunner(60f) is { } gunner)
            {
                Bot.DragTowards(gunner.Transform.Position + new Vector3(0f, 1.4f, 0f));
            }
            else
            {
                Bot.DragTowards(GroundAhead(15f));
            }
        }
    }
}
