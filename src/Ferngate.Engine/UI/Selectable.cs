namespace Ferngate.Engine.UI;

public enum Transition
{
    None,
    ColorTint,
    SpriteSwap,
}

public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Disabled,
}

/// <summary>The tints of a control's states.</summary>
[Serializable]
public sealed class ColorBlock
{
    public Color normalColor = Color.White;
    public Color highlightedColor = new(0.96f, 0.96f, 0.96f);
    public Color pressedColor = new(0.78f, 0.78f, 0.78f);
    public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);
    public float colorMultiplier = 1f;
    public float fadeDuration = 0.1f;
}

/// <summary>The sprites of a control's states; a missing one keeps the normal sprite.</summary>
[Serializable]
public sealed class SpriteState
{
    public Sprite? highlightedSprite;
    public Sprite? pressedSprite;
    public Sprite? disabledSprite;
}

/// <summary>
/// Base of the controls: whether it reacts (<see cref="Interactable"/>, together with its canvas groups), and how
/// its target graphic shows the state (tint or sprite). A control that does not react still stops pointers.
/// </summary>
public abstract class Selectable : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    [SerializeField] private bool interactable = true;
    [SerializeField] private Transition transition = Transition.ColorTint;
    [SerializeField] private Graphic? targetGraphic;
    [SerializeField] private ColorBlock colors = new();
    [SerializeField] private SpriteState spriteState = new();

    [NonSerialized] private bool hovered;
    [NonSerialized] private bool pressed;
    [NonSerialized] private SelectionState shown = (SelectionState)(-1);
    [NonSerialized] private Sprite? normalSprite;
    [NonSerialized] private bool normalSpriteTaken;

    public bool Interactable
    {
        get => interactable;
        set
        {
            interactable = value;
            ApplyState(instant: false);
        }
    }

    public Transition Transition
    {
        get => transition;
        set => transition = value;
    }

    /// <summary>The graphic that shows the state; the graphic on the same object when none is set.</summary>
    public Graphic? TargetGraphic
    {
        get => targetGraphic ??= GetComponent<Graphic>();
        set => targetGraphic = value;
    }

    /// <summary>The image of the target graphic, if it is one.</summary>
    public Image? Image => TargetGraphic as Image;

    public ColorBlock Colors
    {
        get => colors;
        set => colors = value ?? new ColorBlock();
    }

    public SpriteState SpriteState
    {
        get => spriteState;
        set => spriteState = value ?? new SpriteState();
    }

    public RectTransform RectTransform => RectTransform.Ensure(this);

    /// <summary>Its own flag and every canvas group above it allow interaction.</summary>
    public bool IsInteractable() => interactable && CanvasGroup.Combined(GameObject).Interactable;

    public SelectionState CurrentState =>
        !IsInteractable() ? SelectionState.Disabled : pressed ? SelectionState.Pressed : hovered ? SelectionState.Highlighted : SelectionState.Normal;

    protected bool IsPressed => pressed;

    protected internal override void OnEnable() => ApplyState(instant: true);

    protected internal override void OnDisable()
    {
        hovered = pressed = false;
        if (transition == Transition.ColorTint && TargetGraphic is { } g)
        {
            g.StateTint = Color.White;
        }
    }

    // Groups can switch interaction off without telling anyone: the state is checked each frame.
    protected internal override void LateUpdate() => ApplyState(instant: false);

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        hovered = true;
        ApplyState(instant: false);
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        hovered = false;
        ApplyState(instant: false);
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left)
        {
            return;
        }
        pressed = true;
        ApplyState(instant: false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        pressed = false;
        ApplyState(instant: false);
    }

    private void ApplyState(bool instant)
    {
        if (!IsAttached || IsDestroyed)
        {
            return;
        }
        var state = CurrentState;
        if (state == shown && !instant)
        {
            return;
        }
        shown = state;
        var g = TargetGraphic;
        if (g is null)
        {
            return;
        }
        switch (transition)
        {
            case Transition.ColorTint:
                var c = state switch
                {
                    SelectionState.Highlighted => colors.highlightedColor,
                    SelectionState.Pressed => colors.pressedColor,
                    SelectionState.Disabled => colors.disabledColor,
                    _ => colors.normalColor,
                };
                var m = colors.colorMultiplier;
                var tint = new Color(Math.Min(1f, c.R * m), Math.Min(1f, c.G * m), Math.Min(1f, c.B * m), Math.Min(1f, c.A * m));
                g.CrossFadeColor(tint, instant ? 0f : colors.fadeDuration, ignoreTimeScale: true, useAlpha: true);
                break;
            case Transition.SpriteSwap when g is Image image:
                if (!normalSpriteTaken)
                {
                    normalSprite = image.Sprite;
                    normalSpriteTaken = true;
                }
                image.Sprite = state switch
                {
                    SelectionState.Highlighted => spriteState.highlightedSprite ?? normalSprite,
                    SelectionState.Pressed => spriteState.pressedSprite ?? normalSprite,
                    SelectionState.Disabled => spriteState.disabledSprite ?? normalSprite,
                    _ => normalSprite,
                };
                break;
        }
    }

    /// <summary>Call after changing the image's sprite in code while sprite swap is on, so the new sprite is the normal one.</summary>
    public void TakeNormalSprite()
    {
        normalSpriteTaken = false;
        shown = (SelectionState)(-1);
        ApplyState(instant: true);
    }
}

/// <summary>A push button: <see cref="OnClick"/> runs on a click while it is interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    [SerializeField] private UiEvent onClick = new();
    [SerializeField] private UiEvent onPointerDown = new();
    [SerializeField] private UiEvent onPointerUp = new();

    public UiEvent OnClick => onClick;

    public UiEvent OnDown => onPointerDown;

    public UiEvent OnUp => onPointerUp;

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsActiveAndEnabled || !IsInteractable())
        {
            return;
        }
        onClick.Invoke();
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable())
        {
            onPointerDown.Invoke();
        }
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        var wasPressed = IsPressed;
        base.OnPointerUp(eventData);
        if (wasPressed && IsInteractable())
        {
            onPointerUp.Invoke();
        }
    }

    /// <summary>Clicks it from code, as a pointer would.</summary>
    public void Press()
    {
        if (IsActiveAndEnabled && IsInteractable())
        {
            onClick.Invoke();
        }
    }
}
