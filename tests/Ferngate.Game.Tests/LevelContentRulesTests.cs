using System.Text.RegularExpressions;
using Ferngate.Engine;

namespace Ferngate.Game.Tests;

/// <summary>
/// The rules every level scene keeps because the game's code relies on them, checked on the generated scenes as
/// they load, before any level is set up: which roots hold content, array lengths, dialogue lengths, where
/// tankers, eggs, hostages and tutorials may stand, counters that count every kill, and the dinosaurs' start.
/// </summary>
public sealed partial class LevelContentRulesTests : GameTest
{
    public LevelContentRulesTests()
    {
        UseRepositoryData();
        SceneManager.AddSource(new SceneFileSource());
    }

    public static TheoryData<string> Scenes => ["JungleEnv", "ZooEnv", "JeepEnv", "GamePlay"];

    /// <summary>The levels each scene shows a root for; the others' roots stay empty.</summary>
    private static readonly Dictionary<string, int[]> Hosted = new()
    {
        ["JungleEnv"] = [1, 4, 5, 7, 8, 11, 13], ["ZooEnv"] = [2, 3, 9, 10, 12], ["JeepEnv"] = [3, 6], ["GamePlay"] = [],
    };

    /// <summary>The highest start index and sky index a scene's levels read.</summary>
    private static readonly Dictionary<string, (int Start, int Sky)> Highest = new()
    {
        ["JungleEnv"] = (12, 3), ["ZooEnv"] = (11, 3), ["JeepEnv"] = (5, 1), ["GamePlay"] = (15, 2),
    };

    private static GameObject Load(string scene)
    {
        // Outside 1..16 the level manager sets nothing up, so every root is seen as the scene data has it.
        PlayerPrefs.SetInt("LevelSelected", 0);
        SceneManager.LoadSceneNow(scene);
        return EngineObject.FindObjectOfType<TempGameManager>()!.GameObject;
    }

    private static GameObject[] Roots() => SceneManager.GetActiveScene().GetRootGameObjects();

    private static GameObject? RootOf(int level) => Roots().SingleOrDefault(r => r.Name == $"Level_{level}");

    /// <summary>The level whose root holds <paramref name="c"/>, or 0 outside every level root.</summary>
    private static int LevelOf(Component c)
    {
        var t = c.Transform;
        while (t.Parent is { } parent)
        {
            t = parent;
        }
        return t.GameObject.Name.StartsWith("Level_", StringComparison.Ordinal) && int.TryParse(t.GameObject.Name.AsSpan(6), out var n) ? n : 0;
    }

    private static T[] All<T>() where T : Component => EngineObject.FindObjectsOfType<T>(includeInactive: true);

    private static T[] In<T>(GameObject root) where T : class => root.GetComponentsInChildren<T>(includeInactive: true);

    [Theory]
    [MemberData(nameof(Scenes))]
    public void EachSceneHoldsTheRootsOfItsLevelsAndArraysLongEnoughForThem(string scene)
    {
        var manager = Load(scene).GetComponent<TempGameManager>()!;
        for (var level = 1; level <= 16; level++)
        {
            var roots = Roots().Where(r => r.Name == $"Level_{level}").ToList();
            Assert.True(roots.Count == 1, $"{scene} has {roots.Count} roots named Level_{level}");
            Assert.False(roots[0].ActiveSelf, $"{scene}: Level_{level} starts hidden");
            Assert.True(Hosted[scene].Contains(level) == roots[0].Transform.ChildCount > 0,
                $"{scene}: Level_{level} {(roots[0].Transform.ChildCount > 0 ? "holds content it never shows" : "is empty")}");
        }
        Assert.True(manager.Player_Positions_AcordToLevel.Length > Highest[scene].Start, $"{scene}: {manager.Player_Positions_AcordToLevel.Length} start points");
        Assert.True(manager.Skybox_According_To_Level.Length > Highest[scene].Sky, $"{scene}: {manager.Skybox_According_To_Level.Length} skies");
        Assert.All(manager.Skybox_According_To_Level, Assert.NotNull);
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void EveryDialogueHasItsLevelsNumberOfLinesWithAVoiceAndACameraPointEach(string scene)
    {
        Load(scene);
        foreach (var level in Hosted[scene])
        {
            var dialogues = In<DialogueHandling>(RootOf(level)!);
            // The zoo's part of chapter 3 is the breakout video alone.
            if (scene == "ZooEnv" && level == 3)
            {
                Assert.Empty(dialogues);
                continue;
            }
            var dialogue = Assert.Single(dialogues);
            var lines = level is 3 or 4 or 5 or 11 ? 3 : 2;
            Assert.True(dialogue.Text.Length == lines, $"{scene}: level {level}'s dialogue has {dialogue.Text.Length} lines, not {lines}");
            Assert.Equal(lines, dialogue.Clip.Length);
            var camera = dialogue.CameraObjPos!.GetComponent<CameraPositioningAccordingToDialogue>()!;
            Assert.True(camera.DialoguePositions.Length >= lines, $"{scene}: level {level} has {camera.DialoguePositions.Length} dialogue camera points");
        }
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void TankersEggsHostagesAndTutorialsStandOnlyWhereTheirCodeExpectsThem(string scene)
    {
        Load(scene);
        // Tankers: chapter 8 alone, each hit reading one point further along a chain with a spare point.
        foreach (var tanker in All<ModelDestroy>().Where(m => m.Tanker))
        {
            Assert.True(LevelOf(tanker) == 8, $"{scene}: a fuel tanker {tanker.GameObject.Path} stands outside chapter 8");
        }
        foreach (var count in All<TankerCount>())
        {
            Assert.True(LevelOf(count) == 8, $"{scene}: {count.GameObject.Path} counts tankers outside chapter 8");
            var chain = count.GetComponent<PointsCollection>();
            Assert.True(chain is not null && chain.Points.Length == count.Transform.ChildCount + 1,
                $"{scene}: {count.GameObject.Path} has {count.Transform.ChildCount} tankers and {chain?.Points.Length} points");
            foreach (var tanker in count.Transform.Children)
            {
                Assert.Contains(tanker.GameObject.GetComponentsInChildren<Collider>(true), c => c.GameObject.Layer == 26 && c.GameObject != tanker.GameObject);
            }
        }
        // Eggs: only among the children of a level's egg counter.
        Assert.Equal(scene == "JungleEnv", All<DinoEgg>().Length > 0);
        foreach (var egg in All<DinoEgg>())
        {
            Assert.True(egg.Transform.Parent?.GetComponent<EggCount>() is not null, $"{scene}: the egg {egg.GameObject.Path} has no egg counter");
        }
        // Hostages: released at the one height the jungle's cages stand at.
        Assert.Equal(scene == "JungleEnv", All<PointCollision>().Any(p => p.Hostage.Length > 0));
        foreach (var point in All<PointCollision>().Where(p => p.Hostage.Length > 0))
        {
            Assert.True(scene == "JungleEnv", $"{scene}: {point.GameObject.Path} releases hostages outside the jungle");
        }
        // The on-foot tutorial: chapter 1 only, with no dog step and the get-up done for the player.
        foreach (var tutorial in All<TutorialHandling>())
        {
            Assert.Equal(1, LevelOf(tutorial));
            Assert.False(tutorial.Dog);
            Assert.True(tutorial.Automatic_GetUp);
        }
        // The road's skip button stays unset for chapter 3, which would reload the road.
        if (scene == "JeepEnv")
        {
            Assert.All(All<SkipCutscene>(), s => Assert.False(s.LevelsCutsceneSkipButtons.Length > 1 && s.LevelsCutsceneSkipButtons[1] is not null));
        }
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void CountersCountEveryKillAndEachLevelHasOneChain(string scene)
    {
        Load(scene);
        foreach (var level in Hosted[scene])
        {
            var root = RootOf(level)!;
            var soldiers = In<EnemyAI>(root).Select(e => e.GameObject).ToList();
            var meatEaters = In<Dino_AI>(root).Where(d => !d.Herbivoures).Select(d => d.GameObject).ToList();
            foreach (var counter in In<EnemyCount>(root).Where(c => c.KillAllEnemies))
            {
                Assert.Empty(In<CollissionDinoInstantiation>(root));
                Assert.Empty(In<KillAllEnemies_EnemiesInstantiatingMission>(root));
                var uncounted = soldiers.Concat(meatEaters).Where(g => g.Transform.Parent != counter.Transform).Select(g => g.Path).ToList();
                Assert.True(uncounted.Count == 0, $"{scene}: level {level} counts the children of {counter.GameObject.Path}, but these kill too: {string.Join(", ", uncounted)}");
            }
            var chains = In<PointsCollection>(root).Where(p => p.Points.Length > 1).ToList();
            Assert.True(chains.Count <= 1, $"{scene}: level {level} has {chains.Count} chains");
            // A main-target soldier counts once: no flesh limbs to call the chain again.
            foreach (var target in In<CharacterStats>(root).Where(s => s.MainObjective))
            {
                Assert.DoesNotContain(target.GameObject.GetComponentsInChildren<Collider>(true), c => c.GameObject.Tag == "Flesh");
            }
        }
        if (scene == "JungleEnv")
        {
            Assert.Equal(2, All<EnemyCount>().Count(c => c.KillAllEnemies));
            // The waves clear only on an empty soldier registry.
            Assert.Empty(In<EnemyAI>(RootOf(11)!));
        }
        if (scene == "ZooEnv")
        {
            // The tank's shells hit only tanks and their targets.
            Assert.Empty(In<EnemyAI>(RootOf(9)!));
            Assert.DoesNotContain(In<Dino_AI>(RootOf(9)!), d => !d.Herbivoures);
        }
        if (scene == "JeepEnv")
        {
            // The mounted gun hurts a dinosaur only through a collider that carries its stats.
            foreach (var dino in In<Dino_Stats>(RootOf(6)!))
            {
                Assert.NotNull(dino.GetComponent<Collider>());
            }
        }
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void NoPlantEaterStartsAsleepAndNoCarnotaurusRoars(string scene)
    {
        Load(scene);
        var dinos = All<Dino_AI>();
        Assert.True(scene == "GamePlay" || dinos.Length > 0);
        if (scene == "JeepEnv")
        {
            Assert.Contains(dinos, d => d.Carnotaurus);
        }
        foreach (var dino in dinos)
        {
            Assert.False(dino.Herbivoures && dino.Sleeping, $"{scene}: the plant-eater {dino.GameObject.Path} starts asleep");
            Assert.False(dino.Carnotaurus && dino.CanRoar, $"{scene}: the Carnotaurus {dino.GameObject.Path} roars");
        }
    }

    [Fact]
    public void EveryTextKeyOfTheLevelScenesIsInAllTwelveLanguages()
    {
        var keys = Hosted.Keys
            .SelectMany(scene => SceneKey().Matches(File.ReadAllText(Path.Combine(RepositoryData, "scenes", scene + ".scene.json"))))
            .Select(m => m.Groups[1].Value).ToHashSet(StringComparer.Ordinal);
        Assert.Contains("obj_killguardians", keys);
        foreach (var language in LocaleNumbers.Offered)
        {
            var table = LocalizationTable.Parse(File.ReadAllText(Path.Combine(RepositoryData, "localization", language + ".txt")), language);
            var missing = keys.Where(k => !table.ContainsKey(k)).Order(StringComparer.Ordinal).ToList();
            Assert.True(missing.Count == 0, $"{language} lacks {string.Join(", ", missing)}");
        }
    }

    [GeneratedRegex("\"localizationKey\":\\s*\"([^\"]+)\"")]
    private static partial Regex SceneKey();
}
