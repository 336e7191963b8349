namespace Ferngate.Engine;

/// <summary>
/// The game's preferences. Reading a key stored as another type gives the default; keys are
/// case-sensitive. Until the engine configures a file, values live in memory only, so a test or a
/// tool never touches the player's real preferences by accident.
/// </summary>
public static class PlayerPrefs
{
    private static PreferenceStore store = PreferenceStore.CreateInMemory();

    public static PreferenceStore Store => store;

    /// <summary>Points the facade at <paramref name="newStore"/>, first saving what the previous one still holds.</summary>
    public static void Use(PreferenceStore newStore)
    {
        ArgumentNullException.ThrowIfNull(newStore);
        if (!ReferenceEquals(store, newStore))
        {
            store.Close();
            store = newStore;
        }
    }

    /// <summary>Opens <paramref name="path"/>, or <see cref="PreferenceStore.DefaultPath"/> when null, and uses it.</summary>
    public static void Configure(string? path) => Use(PreferenceStore.Open(path ?? PreferenceStore.DefaultPath()));

    public static int GetInt(string key, int defaultValue = 0) => store.GetInt(key, defaultValue);

    public static void SetInt(string key, int value) => store.SetInt(key, value);

    /// <summary>A saved NaN or infinity reads as the default: no setting of the game can use one.</summary>
    public static float GetFloat(string key, float defaultValue = 0f) => store.GetFiniteFloat(key, defaultValue);

    public static void SetFloat(string key, float value) => store.SetFloat(key, value);

    public static string GetString(string key, string defaultValue = "") => store.GetString(key, defaultValue);

    public static void SetString(string key, string value) => store.SetString(key, value);

    public static bool HasKey(string key) => store.HasKey(key);

    public static void DeleteKey(string key) => store.DeleteKey(key);

    public static void DeleteAll() => store.DeleteAll();

    public static void Save() => store.Save();
}
