using Ferngate.Engine.UI;

namespace Ferngate.Game;

/// <summary>
/// Three bars that glide toward the shown item's targets. One latch for all three: the first direction
/// any bar takes after an item is shown blocks the other direction until the next item.
/// </summary>
public class WeaponInfo : Behaviour
{
    public static bool Up;
    public static bool Down;

    public Image? Bar1;
    public Image? Bar2;
    public Image? Bar3;

    /// <summary>Seconds for a full sweep of a bar from 0 to 1.</summary>
    public float time = 1f;

    public float[] Weapon1Range = [];
    public float[] Weapon2Range = [];
    public float[] Weapon3Range = [];
    public float[] Weapon4Range = [];
    public float[] Weapon5Range = [];
    public float[] Weapon6Range = [];
    public float[] Weapon7Range = [];
    public float[] Weapon8Range = [];

    static WeaponInfo() => InterfaceStatics.Ensure();

    protected override void Update()
    {
        var targets = Button_Which_Show_Weapon_OneByOne.CounterForWeapon switch
        {
            0 => Weapon1Range,
            1 => Weapon2Range,
            2 => Weapon3Range,
            3 => Weapon4Range,
            4 => Weapon5Range,
            5 => Weapon6Range,
            6 => Weapon7Range,
            7 => Weapon8Range,
            _ => null,
        };
        if (targets is null || time <= 0f)
        {
            return;
        }
        Image?[] bars = [Bar1, Bar2, Bar3];
        var step = Time.DeltaTime / time;
        for (var b = 0; b < bars.Length && b < targets.Length; b++)
        {
            if (bars[b] is not { } bar)
            {
                continue;
            }
            var f = bar.FillAmount;
            var t = targets[b];
            if (f == t)
            {
                continue;
            }
            if (f > t && !Up)
            {
                Down = true;
                f = Math.Max(t, f - step);
            }
            if (f < t && !Down)
            {
                Up = true;
                f = Math.Min(t, f + step);
            }
            bar.FillAmount = f;
        }
    }
}
