using System.Numerics;
using Ferngate.Engine;
using Ferngate.Engine.UI;

namespace Ferngate.Kits.Touch;

public enum AxisOption
{
    Both,
    OnlyHorizontal,
    OnlyVertical,
}

/// <summary>
/// An on-screen stick: a finger (or the mouse) pressed on its base pulls the knob up to
/// <see cref="MovementRange"/> canvas units away, and the offset over the range is published as the named axes
/// (−1..1). Letting go springs it back to 0. The knob also shows the keys, since they add to the same axes.
/// </summary>
public sealed class Joystick : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    [SerializeField] private float movementRange = 100f;
    [SerializeField] private AxisOption axesToUse;
    [SerializeField] private string horizontalAxisName = "Horizontal";
    [SerializeField] private string verticalAxisName = "Vertical";
    [SerializeField] private RectTransform? knob;

    [NonSerialized] private Vector2 finger;
    [NonSerialized] private int pointer = int.MinValue;
    [NonSerialized] private Vector2 knobHome;
    [NonSerialized] private bool homeTaken;

    public float MovementRange
    {
        get => movementRange;
        set => movementRange = Math.Max(1f, value);
    }

    public AxisOption AxesToUse
    {
        get => axesToUse;
        set => axesToUse = value;
    }

    public string HorizontalAxisName
    {
        get => horizontalAxisName;
        set => horizontalAxisName = value ?? "";
    }

    public string VerticalAxisName
    {
        get => verticalAxisName;
        set => verticalAxisName = value ?? "";
    }

    /// <summary>The part that moves; the first child rectangle when none is set.</summary>
    public RectTransform? Knob
    {
        get
        {
            if (knob is null && Transform.ChildCount > 0)
            {
                knob = Transform.GetChild(0).GameObject.GetComponent<RectTransform>();
            }
            return knob;
        }
        set
        {
            knob = value;
            homeTaken = false;
        }
    }

    /// <summary>The finger's value (−1..1 each way), without the keys.</summary>
    public Vector2 Value => finger;

    public bool IsHeld => pointer != int.MinValue;

    protected override void OnEnable() => Publish(Vector2.Zero);

    protected override void OnDisable()
    {
        pointer = int.MinValue;
        finger = Vector2.Zero;
        AxisPair.Clear(horizontalAxisName, verticalAxisName);
        ShowKnob(Vector2.Zero);
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (IsHeld)
        {
            return;
        }
        pointer = eventData.PointerId;
        Follow(eventData.Position);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.PointerId == pointer)
        {
            Follow(eventData.Position);
        }
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.PointerId != pointer)
        {
            return;
        }
        pointer = int.MinValue;
        Publish(Vector2.Zero);
    }

    // The knob shows the axes as the game reads them: the finger and the keys together.
    protected override void LateUpdate()
    {
        var shown = new Vector2(
            axesToUse != AxisOption.OnlyVertical && horizontalAxisName.Length > 0 ? Input.GetAxis(horizontalAxisName) : 0f,
            axesToUse != AxisOption.OnlyHorizontal && verticalAxisName.Length > 0 ? Input.GetAxis(verticalAxisName) : 0f);
        if (shown.LengthSquared() > 1f)
        {
            shown = Vector2.Normalize(shown);
        }
        ShowKnob(shown);
    }

    private void Follow(Vector2 screen)
    {
        var rt = RectTransform.Ensure(this);
        var offset = rt.ScreenToLocal(screen) - rt.Rect.Center;
        if (offset.Length() > movementRange)
        {
            offset = Vector2.Normalize(offset) * movementRange;
        }
        Publish(offset / movementRange);
    }

    private void Publish(Vector2 value)
    {
        finger = AxisPair.Keep(axesToUse, value);
        AxisPair.Set(horizontalAxisName, verticalAxisName, axesToUse, finger);
    }

    private void ShowKnob(Vector2 value)
    {
        var k = Knob;
        if (!k.IsAlive())
        {
            return;
        }
        if (!homeTaken)
        {
            knobHome = k.AnchoredPosition;
            homeTaken = true;
        }
        k.AnchoredPosition = knobHome + value * movementRange;
    }
}
