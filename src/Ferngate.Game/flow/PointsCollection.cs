namespace Ferngate.Game;

/// <summary>
/// The objective chain's parent: its points in order, only the current one shown. The position in the chain is
/// one static for the level, so a level has one chain (a single-point chain beside it still works).
/// </summary>
public sealed class PointsCollection : Behaviour
{
    public GameObject?[] Points = [];

    /// <summary>Position of the current point.</summary>
    public static int Index;

    /// <summary>The point object shown last.</summary>
    public static GameObject? Object;

    /// <summary>Set when the chain's objective is done.</summary>
    public static bool Brake;

    protected override void Awake()
    {
        PlayerPrefs.SetString("RestartLevelName", SceneManager.GetActiveScene().Name);
        Brake = false;
        Index = 0;
    }

    protected override void Start() => Object = Points.Length > 0 ? Points[0] : null;

    /// <summary>The point at <paramref name="index"/>, or null past either end of the chain.</summary>
    public GameObject? PointAt(int index) => index >= 0 && index < Points.Length ? Points[index] : null;

    internal static void ResetStatics()
    {
        // Nothing is reached before the level starts, so the position may go back to 0 whenever the chain woke.
        Index = 0;
        Brake = false;
        if (!Object.IsAlive())
        {
            Object = null;
        }
    }
}
