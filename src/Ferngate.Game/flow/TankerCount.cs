namespace Ferngate.Game;

/// <summary>The fuel tankers left; the last one destroyed completes the level (its caller makes the delayed call).</summary>
public sealed class TankerCount : Behaviour
{
    /// <summary>Tankers left; never below zero.</summary>
    public static int Count
    {
        get;
        set => field = Math.Max(0, value);
    }

    private static TankerCount? instance;

    protected override void Start()
    {
        instance = this;
        Count = Transform.ChildCount;
    }

    /// <summary>
    /// One tanker less; true exactly once, when the last one went and the caller should complete the level.
    /// False in a level without a tanker counter.
    /// </summary>
    public static bool CountTanker()
    {
        if (!instance.IsAlive() || Count <= 0)
        {
            return false;
        }
        Count -= 1;
        return Count < 1;
    }

    internal static void ResetStatics()
    {
        Count = 0;
        instance = null;
    }
}
