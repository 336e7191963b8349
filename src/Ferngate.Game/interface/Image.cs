// Stand-in: the full class comes with its own issue.
namespace Ferngate.Game;

/// <summary>A canvas image reduced to its fill, which the image keeps within 0..1.</summary>
public sealed class Image : Behaviour
{
    [SerializeField]
    private float fillAmount = 1f;

    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = Math.Clamp(value, 0f, 1f);
    }
}
