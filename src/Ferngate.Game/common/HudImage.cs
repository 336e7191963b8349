namespace Ferngate.Game;

/// <summary>
/// Stands in for the canvas image of the heads-up display until the interface layer lands: a face sprite and a
/// fill amount clamped to 0..1 (the health bar, the slow-time charge). The swap to the canvas image keeps the
/// member names.
/// </summary>
public sealed class HudImage : Behaviour
{
    public Sprite? Sprite;

    public float Alpha = 1f;

    [SerializeField]
    private float fillAmount = 1f;

    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = Mathf.Clamp01(value);
    }

    protected override void OnAfterDeserialize() => fillAmount = Mathf.Clamp01(fillAmount);
}
