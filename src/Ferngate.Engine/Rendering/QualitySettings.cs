namespace Ferngate.Engine;

public enum ShadowQuality
{
    Disable,
    HardOnly,
    All,
}

/// <summary>
/// One quality level. <see cref="DrawDistance"/> scales every camera's far clip for culling;
/// <see cref="ParticleBudget"/> caps the live particles of all systems together; <see cref="PixelLightCount"/>
/// is how many point and spot lights the lit shader takes; shadows are drawn as soft blobs under objects.
/// </summary>
public sealed record QualityLevel(
    string Name,
    int AntiAliasing,
    ShadowQuality Shadows,
    float ShadowDistance,
    float LodBias,
    float DrawDistance,
    int PixelLightCount,
    int ParticleBudget,
    bool Bloom);

/// <summary>The named quality levels and the current one.</summary>
public static class QualitySettings
{
    public const int DefaultLevel = 3;

    private static readonly List<QualityLevel> Levels = [];
    private static int current = DefaultLevel;

    static QualitySettings()
    {
        Reset();
        _ = RenderWorld.Current;
    }

    /// <summary>Raised after the level changes (index, expensive changes allowed).</summary>
    public static event Action<int, bool>? LevelChanged;

    public static IReadOnlyList<QualityLevel> All => Levels;

    public static string[] Names => [.. Levels.Select(l => l.Name)];

    public static QualityLevel Current => Levels[current];

    public static int AntiAliasing => Current.AntiAliasing;

    public static ShadowQuality Shadows => Current.Shadows;

    public static float ShadowDistance => Current.ShadowDistance;

    public static float LodBias => Current.LodBias;

    /// <summary>Metres beyond which meshes with a low-detail stand-in are drawn with it: 25 m times the level's bias.</summary>
    public static float LowDetailDistance => 25f * Current.LodBias;

    /// <summary>Metres beyond which a low-detail stand-in gives way to its own, coarser one: 100 m times the level's bias.</summary>
    public static float CoarseDetailDistance => 100f * Current.LodBias;

    public static float DrawDistance => Current.DrawDistance;

    public static int PixelLightCount => Current.PixelLightCount;

    public static int ParticleBudget => Current.ParticleBudget;

    public static int GetQualityLevel() => current;

    /// <summary>Switches level; an index outside the list is refused with a warning.</summary>
    public static void SetQualityLevel(int index, bool applyExpensiveChanges = true)
    {
        if ((uint)index >= (uint)Levels.Count)
        {
            Debug.LogWarning($"Quality level {index} does not exist (0..{Levels.Count - 1}); staying at {current} \"{Current.Name}\".");
            return;
        }
        current = index;
        LevelChanged?.Invoke(index, applyExpensiveChanges);
    }

    /// <summary>Replaces the project's list of levels (project data); the current index is clamped.</summary>
    public static void SetLevels(IReadOnlyList<QualityLevel> levels)
    {
        if (levels is null || levels.Count == 0)
        {
            throw new ArgumentException("At least one quality level is needed.", nameof(levels));
        }
        Levels.Clear();
        Levels.AddRange(levels);
        current = Math.Clamp(current, 0, Levels.Count - 1);
    }

    internal static void Reset()
    {
        Levels.Clear();
        Levels.AddRange(
        [
            new("Very Low", 0, ShadowQuality.Disable, 0f, 0.3f, 0.4f, 0, 300, false),
            new("Low", 0, ShadowQuality.Disable, 0f, 0.4f, 0.55f, 0, 600, false),
            new("Medium", 0, ShadowQuality.HardOnly, 20f, 0.7f, 0.7f, 1, 1500, true),
            new("High", 2, ShadowQuality.All, 40f, 1f, 0.85f, 2, 3000, true),
            new("Very High", 4, ShadowQuality.All, 70f, 1.5f, 1f, 3, 6000, true),
            new("Ultra", 4, ShadowQuality.All, 150f, 2f, 1f, 4, 12000, true),
        ]);
        current = DefaultLevel;
        LevelChanged = null;
    }
}
