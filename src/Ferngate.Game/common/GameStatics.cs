namespace Ferngate.Game;

/// <summary>
/// The game's shared state: singletons and flags that live in statics, as the game's components expect. They
/// outlive a scene where the game needs them to (the menu's choices, the counters a level set-up clears itself,
/// see <see cref="TempGameManager.ResetLevelStatics"/>), but never a restart of the engine: a reset run (the
/// executable's start, every test) begins with each of them as the program does, one area at a time.
/// </summary>
/// <remarks>
/// Kept across resets on purpose, because they hold no game state: <see cref="SoldierRig"/>'s flash material and
/// <see cref="TankRays"/>' ray buffer (caches, rebuilt the same), and the compiler's cached delegates.
/// </remarks>
public sealed class GameStatics : EngineModule
{
    /// <summary>Statics a reset leaves alone, with the reason above; the static-state test skips them.</summary>
    public static readonly string[] KeptAcrossResets = ["Ferngate.Game.SoldierRig.FlashMaterial", "Ferngate.Game.TankRays.buffer"];

    public static void Ensure()
    {
        if (Runtime.GetModule<GameStatics>() is null)
        {
            Runtime.RegisterModule(new GameStatics());
        }
    }

    // Every static that holds an object of a scene: a reset destroys them all, so none may outlive it.
    private static readonly System.Reflection.FieldInfo[] SceneObjectStatics =
        [.. new[] { typeof(GameStatics).Assembly, typeof(Kits.KitsAssembly).Assembly }
            .SelectMany(static a => a.GetTypes())
            .Where(static t => !t.IsGenericTypeDefinition)
            .SelectMany(static t => t.GetFields(System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.Public
                | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly))
            .Where(static f => !f.IsLiteral && !f.IsInitOnly && (typeof(Component).IsAssignableFrom(f.FieldType) || f.FieldType == typeof(GameObject))
                && !KeptAcrossResets.Contains($"{f.DeclaringType!.FullName}.{f.Name}"))];

    protected override void Reset()
    {
        foreach (var f in SceneObjectStatics)
        {
            f.SetValue(null, null);
        }
        InterfaceStatics.ResetArea();
        TempGameManager.ResetLevelStatics();
        ResetFlow();
        ResetPlayer();
        ResetWeapons();
        ResetEnemies();
        ResetCreatures();
        ResetVehicles();
    }

    private static void ResetFlow()
    {
        TempGameManager.Instance = null;
        TempGameManager.CutsceneOver = true;
        GameOverAndCompleteHandler.Instance = null;
        PointCollision.Instance = null;
        PointCollision.NextObj = null;
        PointsCollection.Object = null;
        AdsManager.ResetInstance();
    }

    private static void ResetPlayer()
    {
        AnimationControl.Instance = null;
        AnimationControl.cam = null;
        ButtonController.Instance = null;
        ButtonController.NextWeapon = false;
        ButtonController.PrevWeapon = false;
        ButtonController.PickUpWeapon = false;
        ButtonController.Fire = false;
        CharacterAudioManager.Instance = null;
        FireButton.Fire = false;
        GettingAllTheAudioclips.Instance = null;
        IK_Handler_Player.Instance = null;
        IK_Handler_Player.TwoHandedWeapon = false;
        IK_Handler_Player.TargetWieghtInverse = false;
        IK_Handler_Player.CurAimWeightSpeed = 1;
        InputHandler.Instance = null;
        MultiCameraLockRotationAdjuster.Instance = null;
        OptimizeCode.Instance = null;
        PlayerControl.Instance = null;
        PlayerHealth.Instance = null;
        SlowMotionSoundEffect.Instance = null;
        SoundEffectsHelper.Instance = null;
        SoundEffectsHelper.Volume = 1f;
        StateManager.Instance = null;
    }

    private static void ResetWeapons()
    {
        BulletTimeController.Instance = null;
        HandleShooting.Instance = null;
        HandleShooting.emptyGun = false;
        PlayerAutoTargetSight.Instance = null;
        WeaponEffects.Instance = null;
        WeaponManager.Instance = null;
    }

    private static void ResetEnemies()
    {
        AttackBehavior.baseOffset = 3f;
        CharacterStats.randomAnim = 0;
        DisableEnemies.Instance = null;
        EnemiesManager.instance = null;
        EnemyAI.ActiveRange = 0f;
        EnemyAI.sightDistance = 20f;
        EnemyAI.AttackingSound = true;
        EnemyAI.distance = 0f;
    }

    private static void ResetVehicles()
    {
        IKControlS.Instance = null;
    }

    private static void ResetCreatures()
    {
        DinoManager.Instance = null;
        DinoManager.RunUpdate = true;
        Dino_Stats.randomAnim = 0;
    }
}
