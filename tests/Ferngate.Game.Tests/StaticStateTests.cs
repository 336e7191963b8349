using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using Ferngate.Engine;
using Ferngate.Game.Tests.Play;

namespace Ferngate.Game.Tests;

/// <summary>
/// The game's and kits' mutable statics start every run as the program does: whatever a few levels of play
/// leave in them, an engine reset puts back.
/// </summary>
public sealed class StaticStateTests : GameTest
{
    public StaticStateTests()
    {
        UseRepositoryData();
        SceneManager.AddSource(new SceneFileSource());
    }

    private static IEnumerable<FieldInfo> MutableStatics()
    {
        foreach (var assembly in new[] { typeof(GameAssembly).Assembly, typeof(Ferngate.Kits.KitsAssembly).Assembly })
        {
            foreach (var type in assembly.GetTypes())
            {
                if (type.IsGenericTypeDefinition || type.IsDefined(typeof(CompilerGeneratedAttribute)))
                {
                    continue;
                }
                foreach (var f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsLiteral || f.IsInitOnly || GameStatics.KeptAcrossResets.Contains($"{type.FullName}.{f.Name}"))
                    {
                        continue;
                    }
                    yield return f;
                }
            }
        }
    }

    // What a reset must put back: plain values by value, collections by their count, objects by identity.
    private static object? Snapshot(FieldInfo f) => f.GetValue(null) switch
    {
        null => null,
        string s => s,
        ICollection c => $"count {c.Count}",
        var v when v.GetType().IsValueType => v,
        var v => RuntimeHelpers.GetHashCode(v),
    };

    private static Dictionary<FieldInfo, object?> SnapshotAll() => MutableStatics().ToDictionary(f => f, Snapshot);

    [Fact]
    public void AResetPutsBackWhatPlayLeftInTheStatics()
    {
        var plays = new[] { (7, "JungleEnv"), (10, "ZooEnv"), (6, "JeepEnv"), (9, "ZooEnv"), (12, "ZooEnv") };
        // Kits install their resets the first time their types are used: one frame of each level first.
        foreach (var (level, scene) in plays)
        {
            PlayerBot.StartChapter(level, scene);
        }
        Runtime.Reset();
        UseRepositoryData();
        SceneManager.AddSource(new SceneFileSource());
        var before = SnapshotAll();

        foreach (var (level, scene) in plays)
        {
            var bot = PlayerBot.StartChapter(level, scene);
            bot.PassDialogue(20f);
            bot.HoldFire(true);
            bot.Wait(3f);
            bot.ReleaseAll();
        }

        Runtime.Reset();
        var after = SnapshotAll();
        var left = before.Where(kv => !Equals(kv.Value, after[kv.Key]))
            .Select(kv => $"{kv.Key.DeclaringType!.FullName}.{kv.Key.Name}: {kv.Value ?? "null"} -> {after[kv.Key] ?? "null"}")
            .Order(StringComparer.Ordinal)
            .ToList();
        Assert.True(left.Count == 0, "not put back by a reset:\n" + string.Join("\n", left));
    }
}
