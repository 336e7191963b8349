namespace Ferngate.Game;

/// <summary>One card of the chapter carousel: its title keys and the level it starts.</summary>
public sealed record ChapterCard(string? ChapterKey, string? LevelKey, int Level, string Scene)
{
    /// <summary>Cards 1 to 16 at counters 0 to 15.</summary>
    public static readonly IReadOnlyList<ChapterCard> All =
    [
        new("chapterone", "leveloo", 1, "JungleEnv"),
        new("chaptertwo", "levelto", 2, "ZooEnv"),
        new("chapterthree", "leveltro", 3, "ZooEnv"),
        new("chapterfour", "levelfo", 4, "JungleEnv"),
        new("chapterfive", "levelfio", 5, "JungleEnv"),
        new("chaptersix", "levelso", 6, "JeepEnv"),
        new("chapterseven", "levelseo", 7, "JungleEnv"),
        new("chaptereight", "leveleo", 8, "JungleEnv"),
        new("chapternine", "levelno", 9, "ZooEnv"),
        new("chapterten", "levelteo", 10, "ZooEnv"),
        new("chaptereleven", "levelelo", 11, "JungleEnv"),
        new("chaptertwelve", "leveltwo", 12, "ZooEnv"),
        new("chapterthirteen", "leveltho", 13, "JungleEnv"),
        new("chapterfourteen", "levelforo", 14, "GamePlay"),
        new(null, null, 15, "GamePlay"),
        new(null, null, 16, "GamePlay"),
    ];

    /// <summary>The card at a counter, or null outside the sixteen.</summary>
    public static ChapterCard? At(int counter) => counter >= 0 && counter < All.Count ? All[counter] : null;

    /// <summary>Whether the select button may start it: the previous level is completed (the first needs nothing).</summary>
    public bool CanStart => Level == 1 || Completed(Level - 1);

    /// <summary>Levels started without a weapon choice (the vehicle chapters).</summary>
    public static bool SkipsWeaponChoice(int level) => level is 3 or 6 or 9;

    public static bool Completed(int level) => PlayerPrefs.GetInt($"Level{level}Completed") == 1;
}
