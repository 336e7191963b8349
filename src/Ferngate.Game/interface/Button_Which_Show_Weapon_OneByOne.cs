/*
 * Shows one weapon at a time out of eight and saves the chosen one. The arrows, numbered buttons
 * and Start end in Show, which updates the models, texts, bars and lock and records the item for
 * the page in use. Which page that is gets worked out afresh on each access from whether the
 * primary panel is active, so steps that read the page must run before panels are switched. On the
 * primary page a successful save opens the secondary one; on the secondary page it leads to
 * LoadLevelFunc.
 */
using Ferngate.Engine.UI;

namespace Ferngate.Game;

/// <summary>
/// A page of the weapon showcase (eight rifles, or eight pistols and small guns): one item at a time with its
/// model, texts, five stat bars and lock, arrows to step, and a select button that saves the choice.
/// The page served is the primary one while <see cref="CanvasPanelHandler.PrimaryWeapon"/> is shown.
/// </summary>
public class Button_Which_Show_Weapon_OneByOne : Behaviour
{
    /// <summary>
    /// Length of a page. Valid items are 0 to 7, and the wrap-around, the unlock ladder and the
    /// range check in Save depend on it.
    /// </summary>
    private const int Items = 8;

    /// <summary>The item last shown on either page; the stat widget follows it.</summary>
    public static int CounterForWeapon;

    /// <summary>
    /// Show writes this together with CounterForWeapon, while Awake resets just the counter.
    /// </summary>
    public static int CarSelectedIndex;

    public GameObject?[] Weapon = [];
    public TextMesh? Title;
    public TextMesh? SubTitle;
    public TextMesh? Intro;
    public Image? Accuracy_Bar;
    public Image? Firerate_Bar;
    public Image? Reload_Bar;
    public Image? Magazine_Bar;
    public Image? Power_Bar;
    public TextMesh? Accuracy_Point;
    public TextMesh? Firerate_Point;
    public TextMesh? Reload_Point;
    public TextMesh? Magazine_Point;
    public TextMesh? Power_Point;
    public GameObject? LockText;
    public GameObject? SelectButtonObj;
    public GameObject? SecondaryWeapon;
    public GameObject? WeaponSelectionCanvasHandler;
    public Material?[] GunMaterial = [];
    /// <summary>
    /// Brightness values used by ResetBrightness; the pair lists there, not equal indexes, decide
    /// which material gets which value.
    /// </summary>
    public float[] DefaultValues = [];

    // Each page keeps the item it shows, so a select press saves what its own page shows.
    [NonSerialized] private readonly int[] shown = new int[2];

    static Button_Which_Show_Weapon_OneByOne() => InterfaceStatics.Ensure();

    /// <summary>
    /// A missing or destroyed menu handler, or an unset PrimaryWeapon, counts as the secondary
    /// page.
    /// </summary>
    private static bool PrimaryPage =>
        CanvasPanelHandler.Instance.IsAlive() && CanvasPanelHandler.Instance!.PrimaryWeapon is { ActiveInHierarchy: true };

    private static IReadOnlyList<WeaponShowcaseItem> PageItems => PrimaryPage ? WeaponShowcaseItem.Primary : WeaponShowcaseItem.Secondary;

    /// <summary>
    /// Index into shown: 0 for the primary page, 1 for the secondary.
    /// </summary>
    private int Page => PrimaryPage ? 0 : 1;

    /// <summary>The item this component shows on the page it serves now.</summary>
    public int ShownItem => shown[Page];

    protected override void Awake()
    {
        LockText?.SetActive(false);
        if (GameObject.ActiveInHierarchy)
        {
            // The counter is static and outlives the component, so a value from an earlier visit
            // must be cleared. An inactive object leaves it alone.
            CounterForWeapon = 0;
            shown[Page] = 0;
        }
    }

    protected override void Start()
    {
        // Level numbers from highest to lowest; the first completed one picks the opening item as
        // 7 minus its position. With level 6 completed but not 8, 10, 11 or 12, the match is at
        // position 4 and item 3 is shown. Level 12 gives item 7 and level 3 gives item 1.
        int[] ladder = [12, 11, 10, 8, 6, 4, 3];
        for (var i = 0; i < ladder.Length; i++)
        {
            if (ChapterCard.Completed(ladder[i]))
            {
                Show(Items - 1 - i);
                return;
            }
        }
        // Reached when no ladder level is completed; the first item is drawn unless another was
        // already chosen on this page.
        if (shown[Page] == 0)
        {
            Show(0);
        }
    }

    public void Weapon1Active() => Show(0);

    public void Weapon2Active() => Show(1);

    public void Weapon3Active() => Show(2);

    public void Weapon4Active() => Show(3);

    public void Weapon5Active() => Show(4);

    public void Weapon6Active() => Show(5);

    public void Weapon7Active() => Show(6);

    public void Weapon8Active() => Show(7);

    public void SWeapon1Active() => Show(0);

    public void SWeapon2Active() => Show(1);

    public void SWeapon3Active() => Show(2);

    public void SWeapon4Active() => Show(3);

    public void SWeapon5Active() => Show(4);

    public void SWeapon6Active() => Show(5);

    public void SWeapon7Active() => Show(6);

    public void SWeapon8Active() => Show(7);

    public void NextButton()
    {
        WeaponInfo.Up = WeaponInfo.Down = false;
        MenuClick.Play();
        // Worked out before Show overwrites the page's entry. Item 6 steps to 7, and 7 wraps to 0.
        var item = shown[Page] > Items - 2 ? 0 : shown[Page] + 1;
        LockText?.SetActive(false);
        Show(item);
        ShowLock(PageItems[item]);
    }

    public void PreviousButton()
    {
        WeaponInfo.Up = WeaponInfo.Down = false;
        MenuClick.Play();
        // Item 0 wraps back to 7; otherwise it goes one down.
        Show(shown[Page] <= 0 ? Items - 1 : shown[Page] - 1);
    }

    /// <summary>The primary page's select button: saves the shown rifle when it is open and turns to the secondary page.</summary>
    public void SecondaryWeaponActive()
    {
        if (CanvasPanelHandler.Instance.IsAlive())
        {
            // The rewind comes first, so the main menu button's tween plays from its start.
            CanvasPanelHandler.Instance!.TweenAgain_MainMenu_Rewind();
            CanvasPanelHandler.Instance.TweenAgain_MainMenu();
        }
        MenuClick.Play();
        PrimaryWeaponsDefaultShaderValues();
        // Save reads the current page, so it must run while the primary panel is still active. A
        // locked rifle stops here and the page stays open.
        if (!Save("WeaponSelectedIndex"))
        {
            return;
        }
        SecondaryWeapon?.SetActive(true);
        Transform.Parent?.GameObject.SetActive(false);
    }

    /// <summary>The secondary page's select button: saves the shown pistol when it is open and starts loading the level.</summary>
    public void SelectButton()
    {
        MenuClick.Play();
        if (Save("SWeaponSelectedIndex"))
        {
            LoadLevelFunc();
        }
    }

    public void LoadLevelFunc()
    {
        MenuClick.Play();
        foreach (var model in Weapon)
        {
            model?.SetActive(false);
        }
        SecondWeaponsDefaultShaderValues();
        var fade = WeaponSelectionCanvasHandler?.GetComponent<FadeCanvas>();
        // One check covers a missing canvas object, a missing FadeCanvas and an unset
        // LoadingLevel. The models are already hidden and the brightness reset by then.
        if (fade?.LoadingLevel is null)
        {
            Debug.LogError($"Button_Which_Show_Weapon_OneByOne on '{GameObject.Path}': 'WeaponSelectionCanvasHandler' names no FadeCanvas with a LoadingLevel.");
            return;
        }
        fade.LoadingLevel.SetActive(true);
    }

    public void PrimaryWeaponsDefaultShaderValues() =>
        ResetBrightness([(0, 0), (1, 1), (2, 2), (3, 3), (5, 5), (6, 6), (7, 6), (8, 7), (9, 8), (10, 9)]);

    public void SecondWeaponsDefaultShaderValues() =>
        ResetBrightness([(0, 0), (1, 1), (2, 2), (3, 3), (5, 4), (6, 5), (7, 6), (8, 7)]);

    private void Show(int item)
    {
        var entry = PageItems[item];
        WeaponInfo.Up = WeaponInfo.Down = false;
        LockText?.SetActive(false);
        CarSelectedIndex = item;
        ShowLock(entry);
        MenuClick.Play();
        CounterForWeapon = item;
        shown[Page] = item;
        // Runs over the whole array, so exactly the model at the item's index is on and extra
        // entries are turned off. Empty slots are passed over.
        for (var i = 0; i < Weapon.Length; i++)
        {
            Weapon[i]?.SetActive(i == item);
        }
        if (Title is not null)
        {
            Title.Text = entry.Title;
        }
        if (SubTitle is not null)
        {
            SubTitle.Text = entry.SubTitle;
        }
        if (Intro is not null)
        {
            // A Localize component on the text does the lookup when there is one; otherwise the
            // static lookup is used.
            Intro.Text = Intro.GetComponent<Localize>() is { } localize
                ? localize.LocalizeText(entry.IntroKey)
                : Localize.GetLocalizedString(entry.IntroKey);
        }
        // The order here must match the order of entry.Stats, because bar, point and stat are
        // paired by index.
        Image?[] bars = [Accuracy_Bar, Firerate_Bar, Reload_Bar, Magazine_Bar, Power_Bar];
        TextMesh?[] points = [Accuracy_Point, Firerate_Point, Reload_Point, Magazine_Point, Power_Point];
        for (var s = 0; s < bars.Length; s++)
        {
            if (bars[s] is { } bar)
            {
                bar.FillAmount = entry.Stats[s].Fill;
            }
            if (points[s] is { } point)
            {
                point.Text = entry.Stats[s].Text;
            }
        }
    }

    /// <summary>
    /// Select button and lock text are opposites: one is on when the other is off. The label is
    /// rewritten just for locked items.
    /// </summary>
    private void ShowLock(WeaponShowcaseItem entry)
    {
        SelectButtonObj?.SetActive(entry.Unlocked);
        LockText?.SetActive(!entry.Unlocked);
        if (!entry.Unlocked && LockText?.GetComponent<Label>() is { } label)
        {
            label.Text = entry.LockText;
        }
    }

    /// <summary>Saves the shown item (1 to 8) when it is open; false for a locked one.</summary>
    private bool Save(string key)
    {
        var item = shown[Page];
        if (item is < 0 or >= Items)
        {
            item = 0;
        }
        if (!PageItems[item].Unlocked)
        {
            return false;
        }
        // Stored counting from 1, so item 0 is saved as 1 and item 7 as 8; readers must subtract
        // one to index a page.
        PlayerPrefs.SetInt(key, item + 1);
        return true;
    }

    private void ResetBrightness((int Material, int Value)[] pairs)
    {
        foreach (var (m, v) in pairs)
        {
            // Pairs beyond either array are skipped, so a component with fewer materials or values
            // resets what it has.
            if (m < GunMaterial.Length && v < DefaultValues.Length)
            {
                GunMaterial[m]?.SetFloat("_Brightness", DefaultValues[v]);
            }
        }
    }
}
