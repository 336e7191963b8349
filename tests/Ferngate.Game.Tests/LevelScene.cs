using Ferngate.Engine;

namespace Ferngate.Game.Tests;

/// <summary>Opens a real level scene on a saved level, as the menu leaves it, and finds its objects.</summary>
internal static class LevelScene
{
    public static void Load(string scene, int level, bool rated = true)
    {
        PlayerPrefs.SetInt("locale", LocaleNumbers.English);
        PlayerPrefs.SetInt("LevelSelected", level);
        PlayerPrefs.SetInt("UserRateIt", rated ? 1 : 0);
        SceneManager.LoadSceneNow(scene);
        Runtime.Step(1);
    }

    /// <summary>An object by path from a root of the active scene, active or not.</summary>
    public static GameObject Any(string path)
    {
        var parts = path.Split('/', 2);
        var root = SceneManager.GetActiveScene().GetRootGameObjects().First(r => r.Name == parts[0]);
        return parts.Length == 1 ? root : root.Transform.Find(parts[1])!.GameObject;
    }
}
