using System.Text.Json;

namespace Ferngate.Game;

/// <summary>
/// The ad accounts of data/settings/ads.json. A missing or broken file leaves every identifier empty (so
/// nothing loads) and says which file and field were wrong.
/// </summary>
public sealed class AdsSettings
{
    public const string DefaultPath = "settings/ads";

    public string FirstNetworkRewardedVideo { get; init; } = "";

    public string FirstNetworkTestRewardedVideo { get; init; } = "";

    public string SecondNetworkId { get; init; } = "";

    public string SecondNetworkTestId { get; init; } = "";

    public string SecondNetworkRewardedPlacement { get; init; } = "";

    public bool TestMode { get; init; }

    public float VideoSeconds { get; init; } = Ferngate.Kits.Ads.AdNetworkState.DefaultVideoSeconds;

    public float LoadSeconds { get; init; } = Ferngate.Kits.Ads.AdNetworkState.DefaultLoadSeconds;

    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow,
    };

    public static AdsSettings Load(string path = DefaultPath) => SettingsFile.Load<AdsSettings>(path, Options) ?? new AdsSettings();

    internal static JsonSerializerOptions JsonOptions => Options;
}
