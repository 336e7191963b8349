namespace Ferngate.Game;

/// <summary>Names this assembly for the hosts that register its component types with the content loader.</summary>
public static class GameAssembly
{
    public static System.Reflection.Assembly Assembly => typeof(GameAssembly).Assembly;

    /// <summary>Lets scene data, prefabs and animators name the game's and the kits' component types.</summary>
    public static void RegisterContentTypes()
    {
        TypeRegistry.RegisterAssembly(Kits.KitsAssembly.Assembly);
        TypeRegistry.RegisterAssembly(Assembly);
        AnimationTypes.RegisterAssembly(Kits.KitsAssembly.Assembly);
        AnimationTypes.RegisterAssembly(Assembly);
        GameStatics.Ensure();
    }
}
