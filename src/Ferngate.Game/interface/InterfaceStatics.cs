namespace Ferngate.Game;

/// <summary>
/// The interface's statics outlive scenes, as the game needs, but not a restart of the engine: a reset run
/// (the executable's start, every test) begins with them as the program does.
/// </summary>
internal sealed class InterfaceStatics : EngineModule
{
    public static void Ensure()
    {
        if (Runtime.GetModule<InterfaceStatics>() is null)
        {
            Runtime.RegisterModule(new InterfaceStatics());
        }
    }

    protected override void Reset()
    {
        Localize.ResetStatics();
        MenuButtons.ResetStatics();
        CanvasPanelHandler.Instance = null;
        LevelButtonHandler.Instance = null;
        StagesSelectionWithAnimation.Counter = 0;
        Button_Which_Show_Weapon_OneByOne.CounterForWeapon = 0;
        Button_Which_Show_Weapon_OneByOne.CarSelectedIndex = 0;
        WeaponInfo.Up = false;
        WeaponInfo.Down = false;
        BackButtonAccordingToScene.EnableSelectLevel = false;
        StoreLinks.ResetStatics();
        SettingScript.Instance = null;
        ButtonScript.Instance = null;
        HitMarker.Instance = null;
        CanvasHandler.Setting_bool = false;
    }
}
