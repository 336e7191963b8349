namespace Ferngate.Game;

/// <summary>One stat of a showcase item: the bar's fill and its "value/maximum" text.</summary>
public readonly record struct WeaponStat(float Fill, string Text);

/// <summary>
/// One item of a weapon page: its texts, five stats (accuracy, fire rate, reload, magazine, power) and the
/// completed level that unlocks it (0: always open). The lock and the select button read the same key, so
/// what shows unlocked can be taken and what shows locked cannot.
/// </summary>
public sealed record WeaponShowcaseItem(string Title, string SubTitle, string IntroKey, int UnlockLevel, WeaponStat[] Stats)
{
    /// <summary>The maxima of the five stats, in their order.</summary>
    public static readonly int[] Maxima = [300, 185, 250, 340, 420];

    public static readonly IReadOnlyList<WeaponShowcaseItem> Primary =
    [
        new("MP5", "Maschinenpistole 5", "mp5intro", 0, Table(0.55f, 160, 0.8f, 150, 0.4f, 120, 0.35f, 150, 0.3f, 150)),
        new("AR 15", "Armalite Rifle", "ar15intro", 3, Table(0.65f, 180, 0.5f, 90, 0.45f, 140, 0.45f, 160, 0.4f, 200)),
        new("AK 47", "Avtomat Kalashnikova", "ak47intro", 4, Table(0.8f, 200, 0.4f, 80, 0.5f, 160, 0.5f, 180, 0.45f, 250)),
        new("FNScar", "Forces Combat Assault Rifle", "fnscarintro", 6, Table(0.83f, 220, 0.55f, 120, 0.6f, 180, 0.65f, 200, 0.38f, 210)),
        new("G 36", "Heckler & Koch G36", "g36intro", 8, Table(0.86f, 240, 0.6f, 130, 0.8f, 200, 0.69f, 210, 0.5f, 260)),
        new("RPK", "Light Support Machine Gun", "rpkintro", 10, Table(0.5f, 150, 0.8f, 160, 0.82f, 210, 0.7f, 280, 0.7f, 340)),
        new("MG4", "Heckler & Koch MG4", "mg4intro", 11, Table(0.4f, 140, 0.9f, 170, 0.85f, 220, 0.8f, 290, 0.75f, 390)),
        new("M240B", "General Purpose Machine Gun", "SAWintro", 12, Table(0.6f, 180, 0.95f, 180, 0.9f, 230, 0.85f, 310, 0.9f, 400)),
    ];

    public static readonly IReadOnlyList<WeaponShowcaseItem> Secondary =
    [
        new("Colt", "Colt Government", "coltinto", 0, Table(0.75f, 200, 0.45f, 90, 0.65f, 180, 0.25f, 110, 0.8f, 380)),
        new("Sig", "Schweizerische Industrie-Gesellschaft", "siginto", 2, Table(0.8f, 220, 0.55f, 110, 0.7f, 190, 0.4f, 170, 0.6f, 290)),
        new("BERETTA", "Beretta M9", "Berettaintro", 4, Table(0.82f, 210, 0.48f, 100, 0.75f, 200, 0.52f, 185, 0.65f, 300)),
        new("BERETTA 9XM", "Beretta 92X Full", "Beretta9xmintro", 6, Table(0.85f, 230, 0.7f, 130, 0.8f, 210, 0.6f, 200, 0.7f, 350)),
        new("FIVE SEN", "High-Capacity Service Pistol", "Fivesenintro", 8, Table(0.89f, 250, 0.8f, 150, 0.83f, 220, 0.65f, 220, 0.72f, 370)),
        new("DESERT EAGLE", "Gas-Operated Magnum Pistol", "deserteagleintro", 10, Table(0.55f, 180, 0.65f, 100, 0.9f, 230, 0.7f, 240, 1f, 420)),
        new("SCORPION", "Compact Machine Pistol", "scorpionintro", 11, Table(0.5f, 150, 0.85f, 170, 0.95f, 240, 0.45f, 260, 0.75f, 360)),
        new("UZI", "Open-Bolt Submachine Gun", "uziintro", 12, Table(0.44f, 140, 0.9f, 180, 1f, 245, 0.8f, 300, 0.8f, 370)),
    ];

    /// <summary>Whether the item may be shown open and selected now.</summary>
    public bool Unlocked => UnlockLevel == 0 || ChapterCard.Completed(UnlockLevel);

    public string LockText => $"UNLOCK AT LEVEL {UnlockLevel + 1}";

    private static WeaponStat[] Table(params float[] fillsAndValues)
    {
        var stats = new WeaponStat[Maxima.Length];
        for (var i = 0; i < stats.Length; i++)
        {
            stats[i] = new WeaponStat(fillsAndValues[2 * i], $"{(int)fillsAndValues[2 * i + 1]}/{Maxima[i]}");
        }
        return stats;
    }
}
