namespace Ferngate.Game;

/// <summary>
/// The store pages of data/settings/store.json and the way out to them. Only https addresses are opened;
/// without a host opener (tests, headless runs) the address is only logged.
/// </summary>
public static class StoreLinks
{
    public const string DefaultPath = "settings/store";

    private sealed record Pages(string GamePage = "", string DeveloperPage = "", string CrossPromotionPage = "");

    private static Pages? pages;

    static StoreLinks() => InterfaceStatics.Ensure();

    /// <summary>Set by the host; null logs instead of opening.</summary>
    public static IUrlOpener? Opener { get; set; }

    public static string GamePage => Load().GamePage;

    public static string DeveloperPage => Load().DeveloperPage;

    public static string CrossPromotionPage => Load().CrossPromotionPage;

    public static bool OpenGamePage() => Open(GamePage, "gamePage");

    public static bool OpenDeveloperPage() => Open(DeveloperPage, "developerPage");

    public static bool OpenCrossPromotionPage() => Open(CrossPromotionPage, "crossPromotionPage");

    private static bool Open(string address, string field)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttps)
        {
            Debug.LogError($"data/{DefaultPath}.json: field '{field}' is not an https address (\"{address}\"); nothing opened.");
            return false;
        }
        if (Opener is null)
        {
            Debug.Log($"Store page (no browser here): {uri}");
            return false;
        }
        return Opener.Open(uri);
    }

    private static Pages Load() => pages ??= SettingsFile.Load<Pages>(DefaultPath, AdsSettings.JsonOptions) ?? new Pages();

    internal static void ResetStatics() => pages = null;
}
