/*
 * Polls keys once a frame and turns them into fields that hold the movement and aim state, and
 * into calls on the character and its menus. Awake sets the bindings, which Rebind can change
 * afterwards and GetKey reads back by row number. Each Update handles the menu keys first and
 * then, if the character is controllable, the character keys. Held keys become state, such as the
 * axes and the aim, while a press that starts an action is taken on the frame the key goes down.
 */
namespace Ferngate.Game.DesktopCharacter;

/// <summary>
/// The desktop character's keyboard and mouse: the movement axes with the walk and sprint speeds, aim and fire, and
/// the keys that start the body's sequences. A guard carries one too, with <see cref="isAI"/> set, and it reads nothing.
/// </summary>
public sealed class InputManager : Behaviour
{
    public const float WalkSpeed = 1.522809f;
    public const float SprintSpeed = 5.204679f;

    /// <summary>The rows of the rebinding page, in order: label and the field it rebinds.</summary>
    public static readonly string[] RebindableKeys =
    [
        "forward", "backward", "right", "left", "sprint", "aim", "startInteraction", "stopInteraction", "shoot", "disarm",
        "weaponSlot1", "weaponSlot2", "nextFireMode", "dropItemInHands", "reloadWeapon", "showMenu", "hideMenu", "useItem",
    ];

    public Character? character;
    public KeyCode forward;
    public KeyCode backward;
    public KeyCode right;
    public KeyCode left;
    public KeyCode sprint;
    public KeyCode aim;
    public KeyCode startInteraction;
    public KeyCode stopInteraction;
    public KeyCode shoot;
    public KeyCode disarm;
    public KeyCode weaponSlot1;
    public KeyCode weaponSlot2;
    public KeyCode weaponSlot3;
    public KeyCode nextFireMode;
    public KeyCode dropItemInHands;
    public KeyCode reloadWeapon;
    public KeyCode showMenu;
    public KeyCode hideMenu;
    public KeyCode useItem;
    public KeyCode showInventory;
    public float vertical;
    public float horizontal;
    public bool isAim;
    public bool isMove;
    public bool isShootHold;
    public bool isAI;
    public bool debugAimOn;
    /// <summary>
    /// Starts false, so the character keys stay unread until something sets it; the menu keys do
    /// not depend on it.
    /// </summary>
    public bool isCharacterControllable;
    public float speedMultiplyer;

    private CGUI? gui;

    /// <summary>
    /// Runs on waking, so a binding changed before then is overwritten by the default.
    /// </summary>
    protected override void Awake() => WriteDefaults();

    protected override void Update()
    {
        if (isAI)
        {
            return;
        }
        GetInputGUI();
        if (isCharacterControllable)
        {
            GetInputCharacter();
        }
    }

    /// <summary>The keys are the game's own: whatever the scene wrote into them is replaced.</summary>
    public void WriteDefaults()
    {
        forward = KeyCode.W;
        backward = KeyCode.S;
        right = KeyCode.D;
        left = KeyCode.A;
        sprint = KeyCode.Space;
        aim = KeyCode.Mouse1;
        startInteraction = KeyCode.E;
        stopInteraction = KeyCode.Q;
        shoot = KeyCode.Mouse0;
        disarm = KeyCode.F;
        weaponSlot1 = KeyCode.Alpha1;
        weaponSlot2 = KeyCode.Alpha2;
        weaponSlot3 = KeyCode.Alpha3;
        nextFireMode = KeyCode.V;
        dropItemInHands = KeyCode.G;
        reloadWeapon = KeyCode.R;
        showMenu = KeyCode.C;
        hideMenu = KeyCode.X;
        useItem = KeyCode.BackQuote;
        showInventory = KeyCode.Tab;
    }

    /// <summary>The key of rebinding row <paramref name="row"/>.</summary>
    public KeyCode GetKey(int row) => row switch
    {
        0 => forward, 1 => backward, 2 => right, 3 => left, 4 => sprint, 5 => aim, 6 => startInteraction,
        7 => stopInteraction, 8 => shoot, 9 => disarm, 10 => weaponSlot1, 11 => weaponSlot2, 12 => nextFireMode,
        13 => dropItemInHands, 14 => reloadWeapon, 15 => showMenu, 16 => hideMenu, 17 => useItem,
        _ => throw new ArgumentOutOfRangeException(nameof(row), row, "no such rebinding row"),
    };

    /// <summary>Binds rebinding row <paramref name="row"/> to <paramref name="key"/>; nothing is saved.</summary>
    public void Rebind(int row, KeyCode key)
    {
        // The row numbers must match GetKey and the order of RebindableKeys, so a new row has to
        // be added in all three. Rows run from 0 to 17, and −1 or 18 throws. The third weapon slot
        // and the inventory key have no row and keep their defaults here.
        switch (row)
        {
            case 0: forward = key; break;
            case 1: backward = key; break;
            case 2: right = key; break;
            case 3: left = key; break;
            case 4: sprint = key; break;
            case 5: aim = key; break;
            case 6: startInteraction = key; break;
            case 7: stopInteraction = key; break;
            case 8: shoot = key; break;
            case 9: disarm = key; break;
            case 10: weaponSlot1 = key; break;
            case 11: weaponSlot2 = key; break;
            case 12: nextFireMode = key; break;
            case 13: dropItemInHands = key; break;
            case 14: reloadWeapon = key; break;
            case 15: showMenu = key; break;
            case 16: hideMenu = key; break;
            case 17: useItem = key; break;
            default: throw new ArgumentOutOfRangeException(nameof(row), row, "no such rebinding row");
        }
    }

    /// <summary>The menu keys: the interaction list, the inventory and closing both.</summary>
    public void GetInputGUI()
    {
        // The menu component is looked up on the same object and kept; without one the menu keys
        // do nothing, and the character keys are still read afterwards.
        gui ??= GetComponent<CGUI>();
        if (!gui.IsAlive())
        {
            return;
        }
        if (Input.GetKeyDown(showMenu))
        {
            gui.ShowIneractionMenu(true);
        }
        if (Input.GetKeyDown(showInventory))
        {
            gui.ShowInventory(true);
        }
        // Tested last, so if a show key and the hide key go down in the same frame, both menus end
        // up closed.
        if (Input.GetKeyDown(hideMenu))
        {
            gui.ShowIneractionMenu(false);
            gui.ShowInventory(false);
        }
    }

    /// <summary>The character keys: movement, sprint, aim, fire and the sequence keys, in that order.</summary>
    public void GetInputCharacter()
    {
        // Each axis is −1, 0 or 1 at this point, and opposite keys held together cancel to 0.
        vertical = Axis(forward, backward);
        horizontal = Axis(right, left);
        // Taken from the unscaled axes: the sum of squares is 0 with no direction, 1 with one and
        // 2 on a diagonal, so the threshold of 0.1 separates standing from moving.
        isMove = vertical * vertical + horizontal * horizontal > 0.1f;
        // The aim of the frame before decides, so starting to aim slows a sprint only from the next frame.
        speedMultiplyer = Input.GetKey(sprint) && !isAim ? SprintSpeed : WalkSpeed;
        // From here the axes carry speed as well as direction: forward with sprint gives 5.204679,
        // backward at a walk gives −1.522809.
        vertical *= speedMultiplyer;
        horizontal *= speedMultiplyer;
        // In the debug mode each press flips the aim, since XOR with true inverts it and XOR with
        // false keeps it; otherwise the aim lasts as long as the key is held.
        isAim = debugAimOn ? isAim ^ Input.GetKeyDown(aim) : Input.GetKey(aim);
        // The fire key is read twice: here as a held state, and below as a single press that calls
        // Shoot once.
        isShootHold = Input.GetKey(shoot);
        // The fields above are updated even without a living character; just the actions below
        // need one.
        if (!character.IsAlive())
        {
            return;
        }
        // Needs a target already chosen by the interaction component, so a press with nothing in
        // reach is ignored.
        if (Input.GetKeyDown(startInteraction) && character.interaction.IsAlive() && character.interaction.closestInteractiveObject.IsAlive())
        {
            character.StartGoToInteraction(character.interaction.closestInteractiveObject);
        }
        if (Input.GetKeyDown(stopInteraction))
        {
            character.InterruptInteraction();
        }
        if (Input.GetKeyDown(shoot))
        {
            character.Shoot();
        }
        if (Input.GetKeyDown(disarm))
        {
            character.Disarm();
        }
        // Slot keys count from one, while the slots passed to the character count from zero.
        if (Input.GetKeyDown(weaponSlot1))
        {
            character.WeaponSlot(0);
        }
        if (Input.GetKeyDown(weaponSlot2))
        {
            character.WeaponSlot(1);
        }
        if (Input.GetKeyDown(weaponSlot3))
        {
            character.WeaponSlot(2);
        }
        if (Input.GetKeyDown(nextFireMode))
        {
            character.NextFireMode();
        }
        if (Input.GetKeyDown(dropItemInHands))
        {
            character.DropItemInHands();
        }
        if (Input.GetKeyDown(reloadWeapon))
        {
            character.ReloadWeapon();
        }
        if (Input.GetKeyDown(useItem))
        {
            character.UseItem();
        }
    }

    private static float Axis(KeyCode plus, KeyCode minus) => (Input.GetKey(plus) ? 1f : 0f) - (Input.GetKey(minus) ? 1f : 0f);
}
