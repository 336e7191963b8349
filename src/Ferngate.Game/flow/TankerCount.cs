using System.Globalization;
using Ferngate.Engine.UI;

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

    /// <summary>The objective line's count, when the scene gives one: the tankers left, as the player sees them.</summary>
    public Label? TankerLeft;

    private static TankerCount? instance;

    protected override void Start()
    {
        instance = this;
        Count = Transform.ChildCount;
        ShowCount();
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
        instance.ShowCount();
        return Count < 1;
    }

    private void ShowCount()
    {
        if (TankerLeft.IsAlive())
        {
            TankerLeft.Text = Count.ToString(CultureInfo.InvariantCulture);
        }
    }

    internal static void ResetStatics()
    {
        Count = 0;
        instance = null;
    }
}
