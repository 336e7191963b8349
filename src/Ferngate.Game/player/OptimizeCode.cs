namespace Ferngate.Game;

/// <summary>
/// The player rig's only per-frame and per-physics-step entry: it finds the rig's parts on its object and
/// drives their <c>Init</c>, <c>Tick</c> and <c>FixedTick</c> in a fixed order, so that disabling this one
/// component freezes the whole rig. A missing part is skipped in every step; so is a disabled one in the
/// ticks, as the engine would skip its own hooks (the bomb-planting state disables shooting and the state
/// flags to hold them still). <c>Init</c> runs for every part present, enabled or not.
/// </summary>
public sealed class OptimizeCode : Behaviour
{
    public static OptimizeCode? Instance;

    public PlayerControl? playerControl;
    public AnimationControl? animationControl;
    public IK_Handler_Player? ikHandlePlayer;
    public WeaponManager? weaponManager;
    public HandleShooting? handleShooting;
    public CharacterAudioManager? characterAudioManager;
    public StateManager? stateManager;
    public WeaponEffects? weaponEffects;
    public InputHandler? inputHandler;
    public SlopeDetector? slopeDetector;

    protected override void Awake()
    {
        Instance = this;
        playerControl = GetComponent<PlayerControl>();
        animationControl = GetComponent<AnimationControl>();
        ikHandlePlayer = GetComponent<IK_Handler_Player>();
        weaponManager = GetComponent<WeaponManager>();
        handleShooting = GetComponent<HandleShooting>();
        characterAudioManager = GetComponent<CharacterAudioManager>();
        stateManager = GetComponent<StateManager>();
        weaponEffects = GetComponent<WeaponEffects>();
        inputHandler = GetComponent<InputHandler>();
        slopeDetector = GetComponent<SlopeDetector>();
        if (inputHandler.IsAlive())
        {
            inputHandler.AwakeInit();
        }
    }

    protected override void Start()
    {
        if (playerControl.IsAlive())
        {
            playerControl.Init();
        }
        if (animationControl.IsAlive())
        {
            animationControl.Init();
        }
        if (ikHandlePlayer.IsAlive())
        {
            ikHandlePlayer.Init();
        }
        if (weaponManager.IsAlive())
        {
            weaponManager.Init();
        }
        if (handleShooting.IsAlive())
        {
            handleShooting.Init();
        }
        if (characterAudioManager.IsAlive())
        {
            characterAudioManager.Init();
        }
        if (stateManager.IsAlive())
        {
            stateManager.Init();
        }
    }

    protected override void Update()
    {
        if (Ticks(inputHandler))
        {
            inputHandler.Tick();
        }
        if (Ticks(playerControl))
        {
            playerControl.Tick();
        }
        if (Ticks(handleShooting))
        {
            handleShooting.Tick();
        }
        if (Ticks(characterAudioManager))
        {
            characterAudioManager.Tick();
        }
        if (Ticks(stateManager))
        {
            stateManager.Tick();
        }
    }

    protected override void FixedUpdate()
    {
        if (Ticks(playerControl))
        {
            playerControl.FixedTick();
        }
        if (Ticks(animationControl))
        {
            animationControl.FixedTick();
        }
        if (Ticks(ikHandlePlayer))
        {
            ikHandlePlayer.FixedTick();
        }
        if (Ticks(slopeDetector))
        {
            slopeDetector.FixedTick();
        }
    }

    private static bool Ticks([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] Behaviour? part) => part.IsAlive() && part.Enabled;
}
