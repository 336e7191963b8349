namespace Ferngate.Game;

/// <summary>Holds the flag that a back button asked for the chapter selection; created cleared.</summary>
public class BackButtonAccordingToScene : Behaviour
{
    public static bool EnableSelectLevel;

    static BackButtonAccordingToScene() => InterfaceStatics.Ensure();

    protected override void Awake() => EnableSelectLevel = false;
}
