/*
 * Builds a menu scene in code and wires the menu components to it. `Load` registers a builder for
 * each scene and loads "MainMenu", which runs `Build` and fills the public fields that tests use.
 * `Build` makes the panels first, then the components that point at them, and then the carousel,
 * the two weapon pages and the loader. Saved progress is separate: `Complete` writes it, and a
 * test calls that before `Load` when the menu should open with levels done.
 */
using Ferngate.Engine;
using Ferngate.Engine.UI;

namespace Ferngate.Game.Tests;

/// <summary>
/// A small menu scene built in code, with the panels and widgets the menu code switches, and stand-in level
/// scenes that only record that they were loaded.
/// </summary>
internal sealed class MenuFixture
{
    /// <summary>
    /// These fields are null until `Build` has run, which happens inside `Load`; a fixture made
    /// with `new` alone is unusable.
    /// </summary>
    public CanvasPanelHandler Handler = null!;
    public GameObject Env = null!, LoadingPanel = null!, MainMenuPanel = null!, SiteBar = null!, LevelSelection = null!;
    public GameObject WeaponSelection = null!, LoadingLevel = null!, PrimaryPage = null!, SecondaryPage = null!, Free = null!, Mountain = null!, Zoo = null!;
    public StagesSelectionWithAnimation Carousel = null!;
    public LevelButtonHandler Select = null!;
    public GameObject Lock = null!, SelectButton = null!, Previous = null!, Next = null!;
    public Image Picture = null!;
    public TextMesh Number = null!, Title = null!, Line = null!;
    public Button_Which_Show_Weapon_OneByOne Primary = null!, Secondary = null!;
    public UIAnimationHandling Loader = null!;
    public Sprite[] Pictures = [];

    /// <summary>The repository's data folder.</summary>
    public static string DataFolder => GameTest.RepositoryData;

    /// <summary>Registers "MainMenu" and the level scenes, then loads the menu (texts from the game's data).</summary>
    public static MenuFixture Load(int cards = 14)
    {
        Application.DataPath = DataFolder;
        // The builder captures this one instance, so loading "MainMenu" again rebuilds the scene
        // and points the same fields at the new objects.
        var fixture = new MenuFixture();
        SceneManager.RegisterBuilder("MainMenu", () => fixture.Build(cards));
        foreach (var level in new[] { "JungleEnv", "ZooEnv", "JeepEnv", "GamePlay", "Loading" })
        {
            // A level scene holds a single empty object, so a test can load one without the game's
            // level content.
            SceneManager.RegisterBuilder(level, static () => _ = new GameObject("Level root"));
        }
        SceneManager.LoadSceneNow("MainMenu");
        return fixture;
    }

    private void Build(int cards)
    {
        var handlerObject = new GameObject("Canvas");
        // `Env` is a root object, so hiding the canvas or its panels does not hide it.
        Env = Panel("Env", null);
        LoadingPanel = Panel("LoadingPanel", handlerObject);
        MainMenuPanel = Panel("MainMenuPanel", handlerObject);
        SiteBar = Panel("SiteButtonsPanel", handlerObject);
        LevelSelection = Panel("LevelSelection", handlerObject);
        WeaponSelection = Panel("WeaponSelection", handlerObject);
        LoadingLevel = Panel("LoadingLevel", handlerObject);
        Free = Panel("FreeAndLevel_WeaponSelection", handlerObject);
        Mountain = Panel("ModeLevel_Mountain", handlerObject);
        Zoo = Panel("ModeLevel_Zoo", handlerObject);
        PrimaryPage = Panel("PrimaryWeapon", WeaponSelection);
        SecondaryPage = Panel("SecondaryWeapon", WeaponSelection);
        // New objects start active, so the panels that should begin hidden are switched off here
        // and in the loop below; the main panels stay on.
        SecondaryPage.SetActive(false);
        LoadingLevel.SetActive(false);
        foreach (var p in new[] { SiteBar, Free, Mountain, Zoo })
        {
            p.SetActive(false);
        }

        Handler = handlerObject.AddComponent<CanvasPanelHandler>();
        Handler.Env = Env;
        Handler.LoadingPanel = LoadingPanel;
        Handler.MainMenuPanel = MainMenuPanel;
        Handler.SiteButtonsPanel = SiteBar;
        Handler.LevelSelection = LevelSelection;
        Handler.WeaponSelection = WeaponSelection;
        Handler.FreeAndLevel_WeaponSelection = Free;
        Handler.ModeLevel_Mountain = Mountain;
        Handler.ModeLevel_Zoo = Zoo;
        Handler.PrimaryWeapon = PrimaryPage;
        Handler.SecondaryWeapon = SecondaryPage;
        Handler.LocalizationPanel = Panel("LocalizationPanel", handlerObject);
        Handler.DifficultyLevelLoading = Panel("DifficultyLevelLoading", handlerObject);

        // The four panels get the same set of references, so a fade on any one of them can reach
        // the others.
        foreach (var panel in new[] { LoadingPanel, MainMenuPanel, LevelSelection, WeaponSelection })
        {
            var fade = panel.AddComponent<FadeCanvas>();
            fade.Loading = LoadingPanel;
            fade.MainMenu = MainMenuPanel;
            fade.LevelSelection = LevelSelection;
            fade.WeaponSelection = WeaponSelection;
            fade.LoadingLevel = LoadingLevel;
        }

        // The carousel hangs under `LevelSelection` and the pages under `WeaponSelection`, so
        // those panels must exist by now.
        BuildCarousel(cards);
        Primary = Page(PrimaryPage, "Primary");
        Secondary = Page(SecondaryPage, "Secondary");
        // The primary page alone gets this link, since it leads on to the secondary one.
        Primary.SecondaryWeapon = SecondaryPage;

        Loader = LoadingLevel.AddComponent<UIAnimationHandling>();
        Loader.LoadLevel = true;
        Loader.LoadingTxt = Panel("LoadingTxt", LoadingLevel);
        Loader.LoadingTxt.SetActive(false);
    }

    private void BuildCarousel(int cards)
    {
        var card = Panel("Card", LevelSelection);
        // Each card gets its own sprite object, so tests can identify a picture by reference. Zero
        // cards give an empty array, which is how the case without pictures is made.
        Pictures = Enumerable.Range(0, cards).Select(i => SpriteRecipes.Circle(4 + i, Color.White, Color.Clear, 0)).ToArray();
        Picture = Panel("Picture", card).AddComponent<Image>();
        Number = Panel("Number", card).AddComponent<TextMesh>();
        Title = Panel("Title", card).AddComponent<TextMesh>();
        Line = Panel("Line", card).AddComponent<TextMesh>();
        // The second line needs a `Localize` beside its mesh because the carousel leaves the key
        // there; the title has none.
        Line.GameObject.AddComponent<Localize>();
        Lock = Panel("Lock", card);
        SelectButton = Panel("Select", card);
        Previous = Panel("Previous", card);
        // A colour unlike the default, at half opacity, lets a test see what is copied to the next
        // arrow.
        Previous.AddComponent<Image>().Color = new Color(0.2f, 0.4f, 0.6f, 0.5f);
        Next = Panel("Next", card);
        Next.AddComponent<Image>();
        Carousel = card.AddComponent<StagesSelectionWithAnimation>();
        Carousel.LevelImgObj = Picture.GameObject;
        Carousel.ChapterObj = Number;
        Carousel.LevelTxt1 = Title;
        Carousel.LevelTxt2 = Line;
        Carousel.Lock = Lock;
        Carousel.SelectButton = SelectButton;
        Carousel.PreviousButton = Previous;
        Carousel.NextButton = Next;
        Carousel.StagesTextures = Pictures;
        // The handler sits on the select button itself, so hiding the button hides the handler's
        // object too.
        Select = SelectButton.AddComponent<LevelButtonHandler>();
        Select.LevelSelection = LevelSelection;
    }

    /// <summary>
    /// Both weapon pages share this layout and differ in parent and name prefix. The controller is
    /// a child of its page, so it is inactive while the page is hidden.
    /// </summary>
    private Button_Which_Show_Weapon_OneByOne Page(GameObject page, string name)
    {
        var controller = Panel(name + " controller", page);
        var show = controller.AddComponent<Button_Which_Show_Weapon_OneByOne>();
        // Eight models, numbered from 0: the primary page holds "Primary model 0" to "Primary
        // model 7".
        show.Weapon = Enumerable.Range(0, 8).Select(i => Panel($"{name} model {i}", page)).ToArray();
        show.Title = Panel("Title", page).AddComponent<TextMesh>();
        show.SubTitle = Panel("SubTitle", page).AddComponent<TextMesh>();
        show.Intro = Panel("Intro", page).AddComponent<TextMesh>();
        show.Intro.GameObject.AddComponent<Localize>();
        show.Accuracy_Bar = Panel("Accuracy", page).AddComponent<Image>();
        show.Power_Bar = Panel("Power", page).AddComponent<Image>();
        show.Accuracy_Point = Panel("AccuracyPoint", page).AddComponent<TextMesh>();
        show.Power_Point = Panel("PowerPoint", page).AddComponent<TextMesh>();
        show.LockText = Panel("LockText", page);
        show.LockText.AddComponent<Label>();
        show.SelectButtonObj = Panel("Select", page);
        // Both pages refer to the same outer panel, not to their own page.
        show.WeaponSelectionCanvasHandler = WeaponSelection;
        return show;
    }

    private static GameObject Panel(string name, GameObject? parent)
    {
        var go = new GameObject(name);
        if (parent is not null)
        {
            // `false` keeps the local placement instead of the world position; with a null parent
            // the object stays at the root of the scene.
            go.Transform.SetParent(parent.Transform, false);
        }
        return go;
    }

    /// <summary>Marks levels 1 to <paramref name="last"/> completed.</summary>
    public static void Complete(int last)
    {
        // `Complete(3)` writes `Level1Completed` to `Level3Completed`, and 0 writes nothing. Marks
        // above `last` are not cleared, so a lower number does not undo an earlier call.
        for (var level = 1; level <= last; level++)
        {
            PlayerPrefs.SetInt($"Level{level}Completed", 1);
        }
    }
}
