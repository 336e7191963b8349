using Ferngate.Engine.UI;

namespace Ferngate.Game;

/// <summary>A filled image on its own object, moved by <see cref="speed"/> per second: the base of the reload fill and the heat bar.</summary>
public abstract class HudFill : Behaviour
{
    public Image? cooldownimage;

    /// <summary>Fill per second.</summary>
    public float speed;

    public bool OnlyOnce;

    protected override void Start() => cooldownimage = GetComponent<Image>();
}
