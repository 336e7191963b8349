namespace Ferngate.Game;

/// <summary>Scene loads of the menus: a missing scene is an error in the log and the menu stays.</summary>
internal static class MenuScenes
{
    /// <summary>The scenes a chapter can start.</summary>
    public static readonly IReadOnlyList<string> Levels = ["JungleEnv", "ZooEnv", "JeepEnv", "GamePlay"];

    /// <summary>The saved "LevelName" when it is one of the level scenes, else the menu.</summary>
    public static string SavedLevel()
    {
        var name = PlayerPrefs.GetString("LevelName", "");
        if (Levels.Contains(name))
        {
            return name;
        }
        Debug.LogWarning($"Saved \"LevelName\" '{name}' is not a level scene; loading MainMenu instead.");
        return "MainMenu";
    }

    public static void LoadNow(string scene)
    {
        if (Exists(scene))
        {
            WatchIfLevel(scene);
            SceneManager.LoadScene(scene);
        }
    }

    public static void LoadInBackground(string scene)
    {
        if (Exists(scene))
        {
            WatchIfLevel(scene);
            SceneManager.LoadSceneAsync(scene);
        }
    }

    private static void WatchIfLevel(string scene)
    {
        if (Levels.Contains(scene))
        {
            ChapterLoadFailure.Watch();
        }
    }

    private static bool Exists(string scene)
    {
        if (SceneManager.SceneExists(scene))
        {
            return true;
        }
        Debug.LogError($"Scene '{scene}' does not exist (no data/scenes/{scene}.scene.json); staying in '{SceneManager.ActiveSceneName}'.");
        return false;
    }
}
