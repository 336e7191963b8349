/*
 * Runs keepers made from the prefab against a player at the origin and checks their pace, target
 * changes, reaction to his death and start from off the mesh. The constructor lays the ground,
 * then the player, then a marker two units behind him, which keepers use as their second target.
 * Tests place keepers through one helper, advance frames and read the agent's speed, the playing
 * clip and the target. The player's gait is read from a static state instance, so it has to be set
 * before the frames run.
 */
using System.Numerics;
using Ferngate.Engine;

namespace Ferngate.Game.Tests;

/// <summary>A freed keeper follows the player at the pace of his gait and distance, keeps station behind him and dies with him.</summary>
public sealed class HostageTests : SoldierTest
{
    private readonly CharacterStats player;
    private readonly GameObject back;

    public HostageTests()
    {
        Ground();
        player = Player(Vector3.Zero);
        back = new GameObject("PlayerBack");
        back.Transform.SetParent(player.Transform, worldPositionStays: false);
        back.Transform.LocalPosition = new Vector3(0f, 0f, -2f);
        // The instance is static and can outlive the test that set it, so it is cleared to keep an
        // earlier gait out of this one.
        StateManager.Instance = null;
    }

    private HostageFollow Keeper(Vector3 position)
    {
        var template = Resources.Load<GameObject>("prefabs/keeper")!;
        var go = EngineObject.Instantiate(template, position, Quaternion.Identity);
        var keeper = go.GetComponent<HostageFollow>()!;
        keeper.Player = player.GameObject;
        keeper.PlayerBack = back;
        keeper.Target = player.GameObject;
        return keeper;
    }

    private static void PlayerRuns(bool run)
    {
        var state = new GameObject("State").AddComponent<StateManager>();
        state.Run = run;
        StateManager.Instance = state;
    }

    /// <summary>
    /// Speeds are multiples of the keeper's default: walking gives 4 at 12 units and 1 at 4 units,
    /// running gives 6 and 2. With the flag set, the rows expect 2 and the run clip whatever the
    /// gait or distance.
    /// </summary>
    [Theory]
    [InlineData(false, false, 12f, 4f, "Walk")]
    [InlineData(false, false, 4f, 1f, "Walk")]
    [InlineData(true, false, 12f, 6f, "Run")]
    [InlineData(true, false, 4f, 2f, "Run")]
    [InlineData(false, true, 12f, 2f, "Run")]
    [InlineData(false, true, 4f, 2f, "Run")]
    [InlineData(true, true, 12f, 2f, "Run")]
    public void TheKeepersPaceFollowsThePlayersGaitAndDistance(bool running, bool targetToPlayer, float away, float factor, string clip)
    {
        PlayerRuns(running);
        var keeper = Keeper(new Vector3(0f, 0f, away));
        keeper.TargetToPlayer = targetToPlayer;
        Frames(3);
        var agent = keeper.GetComponent<NavMeshAgent>()!;
        Assert.Equal(factor * keeper.DefaultSpeed, agent.Speed, 3);
        Assert.True(keeper.anim!.IsPlaying(clip));
        Assert.Equal(targetToPlayer, keeper.TargetToPlayer);
    }

    [Fact]
    public void AKeeperArrivingInFrontIsSentBehindThePlayerAndThenBackToHim()
    {
        var keeper = Keeper(new Vector3(0f, 0f, 5f));
        keeper.TargetToPlayer = true;
        var targets = new List<GameObject?>();
        // Records target changes rather than frames, stopping at the second one or after 1200
        // frames, so a keeper that never turns fails on the list instead of hanging.
        for (var i = 0; i < 60 * 20 && targets.Count < 2; i++)
        {
            var before = keeper.Target;
            Frames(1);
            if (keeper.Target != before)
            {
                targets.Add(keeper.Target);
            }
        }
        Assert.Equal([back, player.GameObject], targets);
        Assert.False(keeper.TargetToPlayer);
        Assert.True(Vector3.Distance(keeper.Transform.Position, player.Transform.Position) < 4f);
    }

    [Fact]
    public void WhenThePlayerDiesEveryKeeperFallsOnceAndStopsFollowing()
    {
        var keepers = new[] { Keeper(new Vector3(-3f, 0f, 12f)), Keeper(new Vector3(3f, 0f, 12f)) };
        Frames(30);
        player.GetComponent<PlayerHealth>()!.HealthBar!.FillAmount = 0f;
        Frames(2);
        var speeds = keepers.Select(k => k.GetComponent<NavMeshAgent>()!.Speed).ToArray();
        Assert.All(keepers, k => Assert.True(k.anim!.IsPlaying("Death01")));
        Assert.All(keepers, k => Assert.False(k.OnlyOnceDieAnimation));
        // Moving the player away after the speeds are taken gives a keeper that still followed a
        // reason to change pace.
        player.Transform.Position = new Vector3(0f, 0f, -10f);
        Run(3f);
        Assert.Equal(speeds, keepers.Select(k => k.GetComponent<NavMeshAgent>()!.Speed));
        Assert.All(keepers, k => Assert.Null(k.GetComponent<Animation>()));
        Assert.All(keepers, k => Assert.Null(k.GetComponent<CharacterStats>()));
    }

    [Fact]
    public void AKeeperOffTheMeshWaitsQuietlyAndFollowsOnceItStandsOnIt()
    {
        var keeper = Keeper(new Vector3(0f, 0f, 200f));
        Run(1f);
        var agent = keeper.GetComponent<NavMeshAgent>()!;
        Assert.False(agent.IsOnNavMesh);
        Assert.DoesNotContain(Logs, l => l.Level >= LogLevel.Warning);
        // The warp puts the keeper 10 units from the player, so ending under 8 shows that it has
        // walked by itself.
        agent.Warp(new Vector3(0f, 0f, 10f));
        Run(3f);
        Assert.True(Vector3.Distance(keeper.Transform.Position, player.Transform.Position) < 8f);
    }
}
