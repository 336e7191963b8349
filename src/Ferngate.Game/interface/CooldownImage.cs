namespace Ferngate.Game;

/// <summary>The tank cannon's reload fill: it fills while the cannon cools down, clears the cooling flag when full, then snaps back once.</summary>
public sealed class CooldownImage : HudFill
{
    public static CooldownImage? Instance;

    protected override void Start()
    {
        Instance = this;
        base.Start();
    }

    protected override void Update()
    {
        var cannon = FireScript.Instance;
        if (!cannon.IsAlive() || !cooldownimage.IsAlive())
        {
            return;
        }
        if (cannon.coolingdown)
        {
            OnlyOnce = true;
            cooldownimage.FillAmount += speed * Time.DeltaTime;
            if (cooldownimage.FillAmount >= 1f)
            {
                cannon.coolingdown = false;
            }
        }
        else if (OnlyOnce)
        {
            OnlyOnce = false;
            cooldownimage.FillAmount = 0f;
            Transform.Parent?.GameObject.GetComponent<Animator>()?.Play("Scaling");
        }
    }
}
