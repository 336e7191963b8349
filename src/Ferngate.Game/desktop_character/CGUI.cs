/*
 * Draws the character's menus and indicators from a set of show flags, and turns clicks into calls
 * on the character, its inventory and its key bindings. OnGUI is the entry point: it rebuilds the
 * scaled rectangles and styles when the screen size changes, then draws either the main menu alone
 * or the crosshair, the lists and the indicators. The flags carry state between passes, so a click
 * in one pass shapes what the next one draws. SwitchControl keeps cursor, camera and input manager
 * in step. The drawing methods use styles that UpdateRectangles creates, so they must run after
 * it.
 */
using Ferngate.Engine.UI;

namespace Ferngate.Game.DesktopCharacter;

/// <summary>
/// The desktop character's on-screen interface, drawn each immediate-mode pass: the main menu with key rebinding, the
/// interaction list, the inventory with crafting and the indicators. It also decides whether the mouse steers the
/// character or is free for the menus.
/// </summary>
public sealed class CGUI : Behaviour
{
    /// <summary>
    /// Layout numbers are written for a 1280 by 720 screen and multiplied by the screen
    /// coefficients. At 1920 by 1080 both coefficients are 1.5, so a 300 by 50 row becomes 450 by
    /// 75.
    /// </summary>
    private const float DesignWidth = 1280f;
    private const float DesignHeight = 720f;

    public Character? character;
    public bool showIneractionMenu;
    public bool showInventory;
    public bool showMainMenu = true;
    public bool showMainOptionsMenu;
    public bool showMainOptionsQualityMenu;
    public bool showMainOptionsInputMenu;
    public GUIStyle? style1;
    public GUIStyle? style2;
    public GUIStyle? style3;
    public GUIStyle? style4;
    public GUIStyle? style5;
    public GUIStyle? style6;
    /// <summary>
    /// Thirteen rows of 50 units starting at 10 end at 660, inside the 720-unit height. The loops
    /// that fill these lists stop at 13 for that reason, and longer lists lose their tail.
    /// </summary>
    public Rect[] ineractionRectangles = new Rect[13];
    public Rect[] inventoryRectangles1 = new Rect[13];
    public Rect[] inventoryRectangles3 = new Rect[13];
    public Rect[] indicatorsRectangles = new Rect[8];
    public bool showIndicators = true;
    public Rect[] mainMenuRectangles = new Rect[14];
    public Rect[] controlMenuNameRectangles = new Rect[20];
    public Rect[] controlMenuKeyRectangles = new Rect[20];
    public Rect inventoryMainRectangle;
    public bool showInventoryMainRectangle;
    public Rect useRectangle;
    public int selectedInventoryIndex1;
    /// <summary>
    /// -1 means no row is picked. The index refers to the items or to the craft offers depending on
    /// selectedInventoryIndex1, so it has to be reset when the column changes.
    /// </summary>
    public int selectedInventoryIndex3 = -1;
    public float screenCoefficientX = 1f;
    public float screenCoefficientY = 1f;
    public KeyCode keyPressed = KeyCode.A;
    /// <summary>
    /// One flag per rebindable action, sharing its index with InputManager.RebindableKeys and the
    /// two control menu rectangle arrays. A set flag makes the row show "?" until a key arrives.
    /// </summary>
    public bool[] waitForInput = new bool[20];
    public InteractiveObject? activeInteractiveObject;
    public string[] craftInventoryColumn = ["I", "C"];
    public Texture2D? crosshair;
    public Texture2D? healthIcon;
    public GUIContent healthContent = new();
    public GUIContent privaryWeaponContent = new();
    public GUIContent secondaryWeaponContent = new();
    public GUIContent consumableItemContent = new();
    public AudioClip? failSound;
    public AudioClip? buildSound;
    public AudioSource? guiAudio;

    /// <summary>The last main-menu row that a quality level may take: row 13 is "Exit".</summary>
    public const int LastQualityRow = 12;

    /// <summary>
    /// Filled when a row is clicked, not on each pass, so the detail box shows the text as it was
    /// at the click.
    /// </summary>
    private string inventoryMainRectangleContent = "";
    /// <summary>
    /// Stays (0, 0) until the first switch from window to full screen, which ToggleFullScreen reads
    /// as no size remembered.
    /// </summary>
    private (int Width, int Height) windowedSize;
    /// <summary>
    /// Forces the first build. On a 1280 by 720 screen the coefficients equal their initial 1, so
    /// comparing them alone would leave the rectangles empty and the styles null.
    /// </summary>
    private bool rectanglesBuilt;

    private InputManager? Keys => character.IsAlive() ? character.input : null;

    private CharacterInteraction? Interaction => character.IsAlive() ? character.interaction : null;

    protected override void Awake()
    {
        // Values assigned beforehand win; the components on this object only fill the gaps.
        character ??= GetComponent<Character>();
        guiAudio ??= GetComponent<AudioSource>();
    }

    /// <summary>
    /// The pattern is false when there is no input manager, so an interface without a living
    /// character still draws its main menu.
    /// </summary>
    private bool IsAI => Keys is { isAI: true };

    /// <summary>True hands the mouse and keys to the character; false frees them for the menus.</summary>
    public void SwitchControl(bool switcher)
    {
        Cursor.lockState = switcher ? CursorLockMode.Locked : CursorLockMode.None;
        Cursor.visible = !switcher;
        if (character.IsAlive() && character.cameraController.IsAlive())
        {
            character.cameraController.isControllable = switcher;
        }
        // Without an input manager the cursor and camera have already been switched, and there is
        // nothing further to reset.
        var keys = Keys;
        if (keys is null)
        {
            return;
        }
        keys.isCharacterControllable = switcher;
        // Movement, aim and fire are cleared in both directions of the switch, so a key held when
        // a menu opens or closes leaves no stale value behind. Aim survives while debugAimOn is
        // set.
        keys.vertical = 0f;
        keys.horizontal = 0f;
        keys.isMove = false;
        if (!keys.debugAimOn)
        {
            keys.isAim = false;
        }
        keys.isShootHold = false;
    }

    /// <summary>
    /// Does nothing while the main menu is up, because that menu owns the mouse. Either argument
    /// also closes the inventory, so the two lists are not shown together, and passing false hands
    /// control back to the character.
    /// </summary>
    public void ShowIneractionMenu(bool show)
    {
        if (showMainMenu)
        {
            return;
        }
        showIneractionMenu = show;
        showInventory = false;
        SwitchControl(!show);
    }

    /// <summary>
    /// Mirrors ShowIneractionMenu: the other list is closed whichever way this one goes, and
    /// control follows the new state.
    /// </summary>
    public void ShowInventory(bool show)
    {
        if (showMainMenu)
        {
            return;
        }
        showInventory = show;
        showIneractionMenu = false;
        SwitchControl(!show);
    }

    protected override void OnGUI()
    {
        if (IsAI)
        {
            return;
        }
        var cx = Screen.Width / DesignWidth;
        var cy = Screen.Height / DesignHeight;
        // Exact comparison of floats works here because an unchanged screen size yields the same
        // quotients, so the layout is rebuilt after a real resize and not on every pass.
        if (!rectanglesBuilt || cx != screenCoefficientX || cy != screenCoefficientY)
        {
            screenCoefficientX = cx;
            screenCoefficientY = cy;
            UpdateRectangles();
        }
        // Checked before the menu test so that the main menu appears in the same pass. The
        // inventory and interaction flags are left alone, which lets Play return to whatever was
        // open.
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            showMainMenu = true;
            SwitchControl(false);
        }
        if (showMainMenu)
        {
            UpdateMainMenu();
            // Leaving here keeps the lists and indicators from being drawn, or clicked, underneath
            // the main menu.
            return;
        }
        DrawCrosshair();
        UpdateIneractionAndInventory();
        UpdateIndicators();
    }

    /// <summary>While the camera zooms in on a gun (the knife has none), the crosshair marks the view's centre.</summary>
    private void DrawCrosshair()
    {
        if (!crosshair.IsAlive() || !character.IsAlive() || !character.cameraController.IsAlive() || !character.cameraController.isZoom)
        {
            return;
        }
        // Index 2 is the knife's slot, which gets no crosshair even when the camera is zoomed.
        if (character.weaponsController.IsAlive() && character.weaponsController.weaponIndex == 2)
        {
            return;
        }
        // The texture keeps its own pixel size and is not scaled with the layout. A 64 by 64 image
        // on a 1920 by 1080 screen lands at (928, 508).
        var (w, h) = (crosshair.Width, crosshair.Height);
        GUI.DrawTexture(new Rect((Screen.Width - w) / 2f, (Screen.Height - h) / 2f, w, h), crosshair, ScaleMode.ScaleToFit);
    }

    /// <summary>
    /// Width and height scale separately, so the layout fills any aspect ratio at the cost of
    /// stretching: on a 1280 by 1440 screen a 300 by 50 row becomes 300 by 100.
    /// </summary>
    private Rect Design(float x, float y, float w, float h) =>
        new(x * screenCoefficientX, y * screenCoefficientY, w * screenCoefficientX, h * screenCoefficientY);

    /// <summary>
    /// Reads the screen coefficients, so they must be set first, as OnGUI does. It replaces every
    /// rectangle but creates a style only where none is assigned.
    /// </summary>
    public void UpdateRectangles()
    {
        rectanglesBuilt = true;
        float cx = screenCoefficientX, cy = screenCoefficientY;
        inventoryMainRectangle = Design(380, 10, 300, 300);
        useRectangle = Design(380, 310, 300, 50);
        // The three inventory columns sit side by side: selectors from 10 to 60, rows from 70 to
        // 370 and the detail box from 380 to 680, with the Equip or Build button beneath the box.
        for (var i = 0; i < 13; i++)
        {
            ineractionRectangles[i] = Design(10, 10 + 50 * i, 300, 50);
            inventoryRectangles1[i] = Design(10, 10 + 50 * i, 50, 50);
            inventoryRectangles3[i] = Design(70, 10 + 50 * i, 300, 50);
        }
        for (var i = 0; i < indicatorsRectangles.Length; i++)
        {
            // Counted upward from the bottom edge. On a 720-pixel screen row 1 starts at 660 and
            // row 6 at 410, while row 0 would start at 710 and mostly fall off the screen.
            indicatorsRectangles[i] = new Rect(Screen.Width - 310 * cx, Screen.Height - (50 * i + 10) * cy, 300 * cx, 50 * cy);
        }
        for (var i = 0; i < mainMenuRectangles.Length; i++)
        {
            mainMenuRectangles[i] = new Rect((Screen.Width - 300 * cx) / 2f, 50 * i * cy, 300 * cx, 50 * cy);
        }
        for (var i = 0; i < controlMenuNameRectangles.Length; i++)
        {
            // Indexes 0 to 10 fill the left column and 11 to 19 the right one. Index 11 therefore
            // becomes row 0 at x 645, with its key cell at 945, level with index 0.
            var (x, row) = i <= 10 ? (35f, i) : (645f, i - 11);
            controlMenuNameRectangles[i] = Design(x, 60 + 50 * row, 300, 50);
            controlMenuKeyRectangles[i] = Design(x + 300, 60 + 50 * row, 300, 50);
        }
        // The smaller coefficient sets the text size, so text does not outgrow its row when the
        // screen is stretched one way. At 1920 by 1080 this gives 48 for the font and 15 for the
        // padding.
        var size = (int)MathF.Round(MathF.Min(cx, cy) * 32f);
        var pad = (int)MathF.Round(MathF.Min(cx, cy) * 10f);
        // Existing styles are kept, whether assigned from outside or made by an earlier call; a
        // resize changes their font size, left padding and wrapping. Styles 4 and 6 are the
        // highlighted partners of 1 and 5 for the selected row and column.
        style1 ??= Style(new Color(0.1f, 0.12f, 0.1f, 0.75f), TextAnchor.MiddleLeft);
        style2 ??= Style(new Color(0.15f, 0.2f, 0.15f, 0.85f), TextAnchor.MiddleCenter);
        style3 ??= Style(new Color(0.05f, 0.05f, 0.05f, 0.8f), TextAnchor.UpperLeft);
        style4 ??= Style(new Color(0.35f, 0.45f, 0.2f, 0.9f), TextAnchor.MiddleLeft);
        style5 ??= Style(new Color(0.1f, 0.12f, 0.1f, 0.75f), TextAnchor.MiddleCenter);
        style6 ??= Style(new Color(0.35f, 0.45f, 0.2f, 0.9f), TextAnchor.MiddleCenter);
        foreach (var style in new[] { style1, style2, style3, style4, style5, style6 })
        {
            style.fontSize = size;
        }
        // Left-aligned styles need the padding to keep text off the edge; the centred ones do not.
        foreach (var style in new[] { style1, style3, style4 })
        {
            style.padding.left = pad;
        }
        style3.wordWrap = true;
    }

    /// <summary>
    /// Hover and pressed shades are derived from the one background, so a green of 0.2 turns to
    /// 0.26 under the mouse and 0.14 while pressed.
    /// </summary>
    private static GUIStyle Style(Color background, TextAnchor alignment) => new()
    {
        normal = new GUIStyleState { backgroundColor = background, textColor = Color.White },
        hover = new GUIStyleState { backgroundColor = background * 1.3f, textColor = Color.White },
        active = new GUIStyleState { backgroundColor = background * 0.7f, textColor = Color.White },
        alignment = alignment,
    };

    /// <summary>
    /// The page flags stack: the options flag stays set while its quality or input page is open.
    /// Testing the deepest pages first shows the right one, and clearing just that flag makes Back
    /// return to the page above.
    /// </summary>
    public void UpdateMainMenu()
    {
        var s = style2!;
        // Drawn ahead of the page choice, so Exit is present on each page. Row 13 must therefore
        // stay free of page content.
        if (GUI.Button(mainMenuRectangles[13], "Exit", s))
        {
            Application.Quit();
        }
        if (showMainOptionsInputMenu)
        {
            if (GUI.Button(mainMenuRectangles[0], "Back", s))
            {
                showMainOptionsInputMenu = false;
            }
            UpdateInputPage();
        }
        else if (showMainOptionsQualityMenu)
        {
            if (GUI.Button(mainMenuRectangles[0], "Back", s))
            {
                showMainOptionsQualityMenu = false;
            }
            UpdateQualityPage();
        }
        else if (showMainOptionsMenu)
        {
            if (GUI.Button(mainMenuRectangles[0], "Back", s))
            {
                showMainOptionsMenu = false;
            }
            if (GUI.Button(mainMenuRectangles[2], "Quality", s))
            {
                showMainOptionsQualityMenu = true;
            }
            if (GUI.Button(mainMenuRectangles[3], "Input", s))
            {
                showMainOptionsInputMenu = true;
            }
            // The label names the mode a click leads to, not the current one.
            if (GUI.Button(mainMenuRectangles[4], Screen.FullScreen ? "Window" : "Fullscreen", s))
            {
                ToggleFullScreen();
            }
        }
        else
        {
            if (GUI.Button(mainMenuRectangles[0], "Play", s))
            {
                showMainMenu = false;
                // If Escape was pressed over an open list, that list comes back and still needs
                // the mouse, so control returns to the character only when neither is open.
                if (!showIneractionMenu && !showInventory)
                {
                    SwitchControl(true);
                }
            }
            if (GUI.Button(mainMenuRectangles[2], "Options", s))
            {
                showMainOptionsMenu = true;
            }
            if (GUI.Button(mainMenuRectangles[3], "Restart", s))
            {
                // Reloads the active scene by name, so the restart works in whichever scene is
                // running.
                SceneManager.LoadScene(SceneManager.GetActiveScene().Name);
            }
        }
    }

    /// <summary>One row per quality level from row 2; levels that would reach "Exit" get none.</summary>
    private void UpdateQualityPage()
    {
        var names = QualitySettings.Names;
        // Level i sits on row i + 2, so rows 2 to 12 hold at most 11 levels; a twelfth would land
        // on "Exit".
        for (var i = 0; i < names.Length && i + 2 <= LastQualityRow; i++)
        {
            if (GUI.Button(mainMenuRectangles[i + 2], names[i], style2!))
            {
                QualitySettings.SetQualityLevel(i, applyExpensiveChanges: true);
            }
        }
    }

    /// <summary>
    /// Full screen remembers the window's size and takes the display's; back in a window that size returns. A game
    /// started in full screen has no size to return to and keeps the current one.
    /// </summary>
    public void ToggleFullScreen()
    {
        if (Screen.FullScreen)
        {
            // Both dimensions must be positive to count as a remembered size. After a switch from
            // 1280 by 720 the window returns to exactly that.
            var (w, h) = windowedSize is { Width: > 0, Height: > 0 } ? windowedSize : (Screen.Width, Screen.Height);
            Screen.SetResolution(w, h, false);
            return;
        }
        // Must be read before SetResolution, since afterwards the screen reports the full-screen
        // size.
        windowedSize = (Screen.Width, Screen.Height);
        var display = Screen.CurrentResolution;
        Screen.SetResolution(display.Width, display.Height, true);
    }

    private void UpdateInputPage()
    {
        var keys = Keys;
        if (keys is null)
        {
            return;
        }
        // The row index is also the action index for GetKey, Rebind and waitForInput. Those arrays
        // have 20 entries, so a longer RebindableKeys would run past their end.
        for (var i = 0; i < InputManager.RebindableKeys.Length; i++)
        {
            DrawInputButton(InputManager.RebindableKeys[i], keys.GetKey(i), i);
        }
        // The current GUI event tells which key went down, so there is no need to poll the key
        // codes one by one. Events without a key code are ignored and the rows go on waiting.
        var e = Event.Current;
        if (e.Type != EventType.KeyDown || e.KeyCode == KeyCode.None)
        {
            return;
        }
        // Each waiting row takes the key. If rows 2 and 5 were both clicked first, one key press
        // binds both and clears both flags.
        for (var i = 0; i < InputManager.RebindableKeys.Length; i++)
        {
            if (waitForInput[i])
            {
                keyPressed = e.KeyCode;
                keys.Rebind(i, e.KeyCode);
                waitForInput[i] = false;
            }
        }
    }

    /// <summary>
    /// Draws the pair of cells for one action. The name cell is a button used as a label, its
    /// result dropped; clicking the key cell merely raises the wait flag, and UpdateInputPage does
    /// the binding when a key event comes.
    /// </summary>
    public void DrawInputButton(string keyName, KeyCode keyCodeName, int keyIndex)
    {
        GUI.Button(controlMenuNameRectangles[keyIndex], keyName, style1!);
        if (GUI.Button(controlMenuKeyRectangles[keyIndex], waitForInput[keyIndex] ? "?" : keyCodeName.ToString(), style1!))
        {
            waitForInput[keyIndex] = true;
        }
    }

    /// <summary>
    /// Shows one of three things: the list of reachable objects, a single prompt for the closest
    /// object when no list is open, or the inventory page.
    /// </summary>
    public void UpdateIneractionAndInventory()
    {
        var interaction = Interaction;
        var inventory = character.IsAlive() ? character.inventory : null;
        if (showIneractionMenu && !showInventory && interaction is not null)
        {
            var objects = interaction.availableInteractiveObjects;
            var mouse = Input.MousePosition;
            // Mouse positions count from the bottom of the screen and GUI rectangles from the top.
            // On a 720-pixel screen a mouse Y of 700 becomes 20, which lies in the first row.
            var mouseTop = new System.Numerics.Vector2(mouse.X, Screen.Height - mouse.Y);
            for (var i = 0; i < objects.Count && i < 13; i++)
            {
                var target = objects[i];
                // Hovering is enough to make an object active, and it stays active after the mouse
                // leaves the row until another takes its place.
                if (ineractionRectangles[i].Contains(mouseTop))
                {
                    activeInteractiveObject = target;
                }
                if (GUI.Button(ineractionRectangles[i], target.description, style1!))
                {
                    // The character cannot be null here, because a non-null interaction was read
                    // from a living one. The flags are cleared and control handed back at once, so
                    // the character can walk to the target.
                    character!.StartGoToInteraction(target);
                    showIneractionMenu = false;
                    showInventory = false;
                    SwitchControl(true);
                    // The list closes with this click, so the remaining rows are not worth drawing
                    // or testing.
                    break;
                }
            }
        }
        else if (!showIneractionMenu && !showInventory && interaction is { closestInteractiveObject: { } closest } && closest.IsAlive())
        {
            activeInteractiveObject = closest;
            // A button used as a plain prompt; clicking it does nothing.
            GUI.Button(ineractionRectangles[0], closest.description, style1!);
        }
        if (showInventory && !showIneractionMenu && inventory is not null)
        {
            UpdateInventoryPage(inventory);
        }
    }

    private void UpdateInventoryPage(Inventory inventory)
    {
        if (showInventoryMainRectangle)
        {
            GUI.Box(inventoryMainRectangle, inventoryMainRectangleContent, style3!);
        }
        for (var i = 0; i < craftInventoryColumn.Length && i < 13; i++)
        {
            if (GUI.Button(inventoryRectangles1[i], craftInventoryColumn[i], i == selectedInventoryIndex1 ? style6! : style5!))
            {
                // Switching columns drops the picked row and hides the box, so an index chosen
                // among the items is not applied to the craft offers.
                selectedInventoryIndex1 = i;
                showInventoryMainRectangle = false;
                selectedInventoryIndex3 = -1;
            }
        }
        if (selectedInventoryIndex1 == 0)
        {
            // With nothing left to describe, the box is hidden rather than left showing the last
            // item's text.
            if (inventory.items.Count == 0)
            {
                showInventoryMainRectangle = false;
            }
            for (var i = 0; i < inventory.items.Count && i < 13; i++)
            {
                var item = inventory.items[i];
                if (GUI.Button(inventoryRectangles3[i], item.GetDescription(), i == selectedInventoryIndex3 ? style4! : style1!))
                {
                    inventoryMainRectangleContent = item.GetDitailedDescription();
                    selectedInventoryIndex3 = i;
                    showInventoryMainRectangle = true;
                }
            }
            // The index is checked again because the list may have shrunk since the click. The
            // button comes last in the chain, so it is drawn only for a picked item that is also a
            // consumable.
            if (showInventoryMainRectangle && selectedInventoryIndex3 >= 0 && selectedInventoryIndex3 < inventory.items.Count
                && inventory.consumableItems.Contains(inventory.items[selectedInventoryIndex3])
                && GUI.Button(useRectangle, "Equip", style1!))
            {
                var item = inventory.items[selectedInventoryIndex3];
                inventory.selectedItem = item;
                inventory.selectedItemVisualIndex = item.visualIndex;
                Play(buildSound);
            }
        }
        else if (selectedInventoryIndex1 == 1)
        {
            // The labels match craftItems by position, so reordering that list would put the wrong
            // description and recipe behind a label.
            string[] offers = ["Axe", "Pick"];
            for (var i = 0; i < offers.Length && i < inventory.craftItems.Count; i++)
            {
                if (GUI.Button(inventoryRectangles3[i], offers[i], i == selectedInventoryIndex3 ? style4! : style1!))
                {
                    inventoryMainRectangleContent = inventory.craftItems[i].GetDitailedDescription();
                    selectedInventoryIndex3 = i;
                    showInventoryMainRectangle = true;
                }
            }
            if (showInventoryMainRectangle && selectedInventoryIndex3 >= 0 && GUI.Button(useRectangle, "Build", style1!))
            {
                // Craft reports whether it succeeded, and that result picks the sound.
                Play(inventory.Craft(selectedInventoryIndex3) ? buildSound : failSound);
            }
        }
    }

    /// <summary>The consumable line: a held consumable that is not selected reads as none rather than failing the pass.</summary>
    public string ConsumableText()
    {
        var inventory = character.IsAlive() ? character.inventory : null;
        if (inventory is null || inventory.consumableItems.Count == 0 || !inventory.selectedItem.IsAlive())
        {
            return "~ -";
        }
        // The share is cut to whole percent, not rounded: 0.755 reads as 75%.
        return "~ " + inventory.selectedItem.GetDescription() + " " + (int)(inventory.selectedItem.amountLeft * 100f) + "%";
    }

    /// <summary>A slot's line: its number, then rounds and spare magazines, or dashes for an empty slot.</summary>
    public string WeaponText(int slot)
    {
        var weapons = character.IsAlive() ? character.weaponsController : null;
        if (!weapons.IsAlive() || slot >= weapons.firearms.Count || !weapons.firearms[slot].IsAlive())
        {
            return (slot + 1) + " -/-";
        }
        // The magazine list may be shorter than the firearm list, in which case the count reads 0.
        // Slot 0 with 30 rounds and 2 magazines gives "1 30/2".
        var magazines = slot < weapons.magazinesCount.Count ? weapons.magazinesCount[slot] : 0;
        return (slot + 1) + " " + weapons.firearms[slot]!.roundsCount + "/" + magazines;
    }

    /// <summary>The health line: whole points, and 0 once none are left.</summary>
    public string HealthText()
    {
        // The character's own ragdoll comes first; a controller on this object serves when that
        // one is missing. Fractions are cut, so 57.9 reads as 57.
        var ragdoll = character.IsAlive() && character.ragdoll.IsAlive() ? character.ragdoll : GetComponent<CharacterRagdollController>();
        return ragdoll.IsAlive() && ragdoll.health > 0f ? ((int)ragdoll.health).ToString(System.Globalization.CultureInfo.InvariantCulture) : "0";
    }

    public void UpdateIndicators()
    {
        // The texts are refreshed before the visibility test, so they stay current while the
        // indicators are hidden.
        healthContent.text = HealthText();
        healthContent.image = healthIcon;
        privaryWeaponContent.text = WeaponText(0);
        secondaryWeaponContent.text = WeaponText(1);
        consumableItemContent.text = ConsumableText();
        if (!showIndicators)
        {
            return;
        }
        var s = style1!;
        // The buttons serve as plates, drawn from the top row down. The chain goes on as long as
        // they report no click; a click ends it for that pass without any further effect.
        _ = GUI.Button(indicatorsRectangles[6], healthContent, s)
            || GUI.Button(indicatorsRectangles[5], consumableItemContent, s)
            || GUI.Button(indicatorsRectangles[4], privaryWeaponContent, s)
            || GUI.Button(indicatorsRectangles[3], secondaryWeaponContent, s)
            || GUI.Button(indicatorsRectangles[2], "3", s)
            || GUI.Button(indicatorsRectangles[1], "4", s);
    }

    private void Play(AudioClip? clip)
    {
        if (guiAudio.IsAlive() && clip is not null)
        {
            guiAudio.PlayOneShot(clip);
        }
    }
}
