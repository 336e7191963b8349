using Ferngate.Engine;

namespace Ferngate.Tests;

/// <summary>
/// Puts the repository's clips on the rig they are made for; a track whose bone the rig lacks warns, so the
/// caller's check for warnings is what proves every bone is found.
/// </summary>
internal static class RigClipChecks
{
    /// <summary>Idle, walk, run and death of a base set on the rig's clip player; the names of the states it then has.</summary>
    public static IEnumerable<string> LoadBaseSet(string set, Func<string, GameObject> build)
    {
        var dir = Path.Combine(RepositoryPaths.Data, "clips", set);
        var rig = build("Rig");
        var player = rig.GetComponent<Animation>() ?? rig.AddComponent<Animation>();
        foreach (var name in new[] { "idle", "walk", "run", "death" })
        {
            var clip = AnimationClipLoader.Load(Path.Combine(dir, name + ".clip"), $"{set}/{name}");
            player.AddClip(clip, clip.Name);
            Assert.True(clip.Length > 0f);
        }
        return player.States.Select(s => s.Name);
    }

    /// <summary>One action clip (a path under data/clips, no extension) played on a fresh rig for ten frames.</summary>
    public static AnimationClip PlayAction(string path, Func<string, GameObject> build)
    {
        var clip = AnimationClipLoader.Load(Path.Combine(RepositoryPaths.Data, "clips", path + ".clip"), path);
        var rig = build("Rig");
        var player = rig.GetComponent<Animation>() ?? rig.AddComponent<Animation>();
        player.AddClip(clip, clip.Name);
        player.Play(clip.Name);
        Runtime.Step(10, 1f / 60f);
        return clip;
    }
}
