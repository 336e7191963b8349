/*
 * Loads the real JungleEnv scene with level 4 selected and inspects what stands in it, with hardly
 * any play. The constructor does the loading, so each test begins with a fresh scene one step old.
 * The tests then measure the bomb points against the dumps, count the camp's inhabitants and
 * pickups, and read the bomb button's hint. Counts and names are tied to the scene data, so a
 * change to the level's content has to be matched here.
 */
using System.Numerics;
using Ferngate.Engine;
using Ferngate.Engine.UI;

namespace Ferngate.Game.Tests;

/// <summary>Chapter 4's content in JungleEnv: what the raid is built from, checked where a play test would not show a slip.</summary>
public sealed class NightRaidSceneTests : GameTest
{
    public NightRaidSceneTests()
    {
        // The data, the scene source and both preferences must be in place before the load that
        // relies on them.
        UseRepositoryData();
        SceneManager.AddSource(new SceneFileSource());
        PlayerPrefs.SetInt("locale", LocaleNumbers.English);
        PlayerPrefs.SetInt("LevelSelected", 4);
        SceneManager.LoadSceneNow("JungleEnv");
        Runtime.Step(1);
    }

    private static GameObject Level => GameObject.Find("Level_4")!;

    /// <summary>
    /// Inactive objects are included, so content that is switched off at the start is counted too.
    /// </summary>
    private static T[] InLevel<T>() where T : Component => Level.GetComponentsInChildren<T>(includeInactive: true);

    [Fact]
    public void Each_dump_stands_inside_the_blast_of_a_bomb_laid_anywhere_its_point_can_be_entered()
    {
        var chain = Level.Transform.Find("Chain")!.GetComponent<PointsCollection>()!;
        // The order matters as well as the names: the loop below skips one point and takes the
        // next two as the dumps.
        Assert.Equal(["Camp Edge", "Dump A", "Dump B", "Exit"], chain.Points.Select(p => p!.Name));
        var dumps = InLevel<ModelDestroy>();
        Assert.Equal(2, dumps.Length);
        foreach (var holder in chain.Points.Skip(1).Take(2))
        {
            var point = holder!.GetComponentInChildren<PointCollision>(includeInactive: true)!;
            // The point's bomb must be one the button controller knows, and must stay hidden until
            // it is laid.
            Assert.Contains(point.Bomb, ButtonController.Instance!.Bombs);
            Assert.False(point.Bomb!.ActiveSelf);
            var trigger = point.GetComponent<BoxCollider>()!;
            // Points and dumps are paired by distance, not by name.
            var dump = dumps.OrderBy(d => Vector3.Distance(d.Transform.Position, point.Transform.Position)).First();
            var body = dump.GetComponent<Collider>()!;
            Assert.Equal(18, dump.GameObject.Layer);
            // The bomb lands a step ahead of the player, who stops at the trigger's edge: its corners grown by a reach of 1.5 m.
            var half = trigger.Size / 2f + new Vector3(1.5f, 0f, 1.5f);
            // On a flat rectangle the spot farthest from a convex body is a corner, so four checks
            // cover the area between. A trigger 4 m wide gives corners 2 + 1.5 = 3.5 m out.
            foreach (var (sx, sz) in new[] { (-1, -1), (-1, 1), (1, -1), (1, 1) })
            {
                var at = point.Transform.Position + new Vector3(sx * half.X, 0.3f, sz * half.Z);
                Assert.True(Vector3.Distance(body.ClosestPoint(at), at) < 5f, $"{dump.GameObject.Path} from {at}");
            }
        }
        // Only the second blast ticks the dumps' line: both dumps are the one objective.
        Assert.Single(dumps, d => d.Objective_Which_Is_Completed is not null);
        // The first point is only walked through, so it has no bomb.
        Assert.Null(chain.Points[0]!.GetComponentInChildren<PointCollision>()!.Bomb);
    }

    [Fact]
    public void The_camp_holds_its_soldiers_nests_frozen_half_beasts_and_pickups_and_no_counter()
    {
        Assert.Equal(16, InLevel<EnemyAI>().Length);
        var far = Level.Transform.Find("Far Camp")!.GetComponent<DisableEnemies>()!;
        // Only direct children count, so eight of the sixteen soldiers must hang right under the
        // far camp.
        Assert.Equal(8, far.Transform.Children.Count(c => c.GetComponent<EnemyAI>() is not null && c.GetComponent<Animator>() is not null));
        Runtime.Step(1);
        Assert.Same(far, DisableEnemies.Instance);

        // The nests are threats, not a count: gunners on layer 28, no counter anywhere in the level.
        var nests = InLevel<Turret>();
        Assert.Equal(3, nests.Length);
        Assert.All(nests, n => Assert.Contains(n.GetComponentsInChildren<CharacterStats>(), s => s.GameObject.Layer == 28));
        Assert.Empty(InLevel<EnemyCount>());
        Assert.Empty(InLevel<EnemyCount1>());
        Assert.Empty(InLevel<TankerCount>());
        Assert.Empty(InLevel<EggCount>());

        var beasts = InLevel<Dino_AI>();
        // Two of one kind and two of the other; the check after them rules out plant eaters among
        // the beasts.
        Assert.Equal(2, beasts.Count(b => b.Dimetrodon));
        Assert.Equal(2, beasts.Count(b => b.GameObject.Name.StartsWith("Dilophosaurus", StringComparison.Ordinal)));
        Assert.DoesNotContain(beasts, b => b.Herbivoures);

        Assert.NotEmpty(InLevel<HealthItem>());
        Assert.NotEmpty(InLevel<AmmoItem>());
        Assert.Equal(3, Level.Transform.Find("DialogueCanvas/Holder/DialoguePanel")!.GetComponent<DialogueHandling>()!.Clip.Length);
    }

    [Fact]
    public void The_bomb_button_carries_the_hint_to_get_clear_before_the_blast()
    {
        // The button is off at the start, so the hint is reached through its transform, which
        // finds inactive children.
        var button = ButtonController.Instance!.BombBlastButtonObj!;
        Assert.False(button.ActiveSelf);
        var hint = button.Transform.Find("Hint")!;
        Assert.Equal("ui_bombhint", hint.GetComponent<Localize>()!.localizationKey);
        Assert.Equal("MOVE AWAY, THEN PRESS THE BOMB BUTTON", hint.GetComponent<Label>()!.Text);
    }
}
