namespace Ferngate.Game;

/// <summary>
/// The face sprite, alpha and fill (clamped to 0..1) that the player code writes on a heads-up object (the
/// health bar, the slow-time charge, button faces). When the object also carries a canvas image, the image
/// shows them: this component mirrors them into it every frame, and starts from the image's sprite when
/// the scene gave none here.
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
        set
        {
            fillAmount = Mathf.Clamp01(value);
            Mirror();
        }
    }

    protected override void OnAfterDeserialize() => fillAmount = Mathf.Clamp01(fillAmount);

    protected override void Awake()
    {
        if (Sprite is null && GetComponent<Ferngate.Engine.UI.Image>() is { } image)
        {
            Sprite = image.Sprite;
        }
        Mirror();
    }

    protected override void LateUpdate() => Mirror();

    private void Mirror()
    {
        if (GetComponent<Ferngate.Engine.UI.Image>() is not { } image)
        {
            return;
        }
        image.Sprite = Sprite;
        image.FillAmount = fillAmount;
        var c = image.Color;
        c.A = Alpha;
        image.Color = c;
    }
}
