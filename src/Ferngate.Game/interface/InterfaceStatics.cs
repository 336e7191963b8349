namespace Ferngate.Game;

/// <summary>
/// The interface's statics outlive scenes, as the menus need (the chosen chapter and weapon pages carry into
/// the level and back), but not a restart of the engine (<see cref="GameStatics"/>).
/// </summary>
internal static class InterfaceStatics
{
    public static void Ensure() => GameStatics.Ensure();

    public static void ResetArea()
    {
        Localize.ResetStatics();
        MenuButtons.ResetStatics();
        StagesSelectionWithAnimation.Counter = 0;
        Button_Which_Show_Weapon_OneByOne.CounterForWeapon = 0;
        Button_Which_Show_Weapon_OneByOne.CarSelectedIndex = 0;
        WeaponInfo.Up = false;
        WeaponInfo.Down = false;
        BackButtonAccordingToScene.EnableSelectLevel = false;
        StoreLinks.ResetStatics();
        CanvasHandler.Setting_bool = false;
    }
}
