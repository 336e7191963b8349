using Ferngate.Engine.UI;

namespace Ferngate.Game;

/// <summary>The mounted gun's heat bar, filled and emptied frame by frame by the gun, always within 0..1.</summary>
public sealed class CoolDownImageMachineGun : HudFill
{
    public static CoolDownImageMachineGun? Instance;

    protected override void Start()
    {
        Instance = this;
        base.Start();
    }

    public void FillImage()
    {
        if (cooldownimage.IsAlive())
        {
            cooldownimage.FillAmount = Math.Min(1f, cooldownimage.FillAmount + speed * Time.DeltaTime);
        }
    }

    public void UnFillImage()
    {
        if (cooldownimage.IsAlive())
        {
            cooldownimage.FillAmount = Math.Max(0f, cooldownimage.FillAmount - speed * Time.DeltaTime);
        }
    }
}
