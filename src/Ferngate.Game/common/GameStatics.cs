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

    // Every static that holds an object of a scene: a reset destroys them all, so none may outlive it. They go
    // first, so the area resets below clear only plain values and see no object of the old run.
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
    }

    private static void ResetFlow()
    {
        TempGameManager.CutsceneOver = true;
    }

    private static void ResetPlayer()
    {
        ButtonController.NextWeapon = false;
        ButtonController.PrevWeapon = false;
        ButtonController.PickUpWeapon = false;
        ButtonController.Fire = false;
        FireButton.Fire = false;
        IK_Handler_Player.TwoHandedWeapon = false;
        IK_Handler_Player.TargetWieghtInverse = false;
        IK_Handler_Player.CurAimWeightSpeed = 1;
        SoundEffectsHelper.Volume = 1f;
    }

    private static void ResetWeapons()
    {
        HandleShooting.emptyGun = false;
    }

    private static void ResetEnemies()
    {
        AttackBehavior.baseOffset = 3f;
        CharacterStats.randomAnim = 0;
        EnemyAI.ActiveRange = 0f;
        EnemyAI.sightDistance = 20f;
        EnemyAI.AttackingSound = true;
        EnemyAI.distance = 0f;
    }

    private static void ResetCreatures()
    {
        DinoManager.RunUpdate = true;
        Dino_Stats.randomAnim = 0;
    }
}
