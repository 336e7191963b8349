using System.Numerics;
using Ferngate.Engine;
using Ferngate.Engine.UI;

namespace Ferngate.Kits.Touch;

/// <summary>
/// A drag area: while a finger (or the mouse) drags on it, each frame's movement is published as the named axes
/// ("Mouse X", "Mouse Y"): pixels × sensitivity × the smoothed frame time, times the saved preference
/// <see cref="SensitivityKey"/> when one is named. A frame without movement reads 0.
/// </summary>
public sealed class TouchPad : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    [SerializeField] private AxisOption axesToUse;
    [SerializeField] private string horizontalAxisName = "Mouse X";
    [SerializeField] private string verticalAxisName = "Mouse Y";
    [SerializeField] private float xSensitivity = 6f;
    [SerializeField] private float ySensitivity = 6f;
    [SerializeField] private string sensitivityKey = "";

    [NonSerialized] private Vector2 moved;
    [NonSerialized] private Vector2 value;
    [NonSerialized] private int pointer = int.MinValue;
    [NonSerialized] private float smoothDt = 1f / 60f;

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

    public float XSensitivity
    {
        get => xSensitivity;
        set => xSensitivity = value;
    }

    public float YSensitivity
    {
        get => ySensitivity;
        set => ySensitivity = value;
    }

    /// <summary>A saved float (the settings' aim sensitivity) that scales the movement; empty for none.</summary>
    public string SensitivityKey
    {
        get => sensitivityKey;
        set => sensitivityKey = value ?? "";
    }

    /// <summary>This frame's published value.</summary>
    public Vector2 Value => value;

    public bool IsHeld => pointer != int.MinValue;

    internal float ValueOf(string axis) => axis == horizontalAxisName ? value.X : axis == verticalAxisName ? value.Y : 0f;

    protected override void OnEnable()
    {
        TouchKitModule.Current.Add(this);
        if (axesToUse != AxisOption.OnlyVertical)
        {
            TouchAxes.Own(horizontalAxisName, this);
        }
        if (axesToUse != AxisOption.OnlyHorizontal)
        {
            TouchAxes.Own(verticalAxisName, this);
        }
        SetAxes(Vector2.Zero);
    }

    protected override void OnDisable()
    {
        TouchKitModule.Current.Remove(this);
        TouchAxes.Release(horizontalAxisName, this);
        TouchAxes.Release(verticalAxisName, this);
        pointer = int.MinValue;
        moved = value = Vector2.Zero;
        AxisPair.Clear(horizontalAxisName, verticalAxisName);
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!IsHeld)
        {
            pointer = eventData.PointerId;
        }
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.PointerId == pointer)
        {
            moved += eventData.Delta;
        }
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.PointerId == pointer)
        {
            pointer = int.MinValue;
        }
    }

    /// <summary>Adds to this frame's value of one of the pad's axes (keys standing in for a drag).</summary>
    internal void Nudge(string axis, float amount)
    {
        if (axis == horizontalAxisName && axesToUse != AxisOption.OnlyVertical)
        {
            SetAxes(value with { X = value.X + amount });
        }
        else if (axis == verticalAxisName && axesToUse != AxisOption.OnlyHorizontal)
        {
            SetAxes(value with { Y = value.Y + amount });
        }
    }

    /// <summary>Turns the movement gathered since the last frame into this frame's axes.</summary>
    internal void Publish()
    {
        smoothDt = float.Lerp(smoothDt, Math.Max(Time.UnscaledDeltaTime, 1e-4f), 0.2f);
        var scale = smoothDt;
        if (sensitivityKey.Length > 0)
        {
            scale *= PlayerPrefs.GetFloat(sensitivityKey, 1f);
        }
        var next = AxisPair.Keep(axesToUse, new Vector2(moved.X * xSensitivity, moved.Y * ySensitivity) * scale);
        moved = Vector2.Zero;
        SetAxes(next);
    }

    private void SetAxes(Vector2 v)
    {
        value = v;
        AxisPair.Set(horizontalAxisName, verticalAxisName, axesToUse, v);
    }
}

/// <summary>An on-screen button that holds a named button (1 while pressed) for <see cref="TouchAxes.GetButton"/>.</summary>
public sealed class TouchButton : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    [SerializeField] private string buttonName = "Jump";

    [NonSerialized] private int pointer = int.MinValue;

    public string ButtonName
    {
        get => buttonName;
        set => buttonName = value ?? "";
    }

    public bool IsHeld => pointer != int.MinValue;

    protected override void OnEnable()
    {
        if (buttonName.Length > 0)
        {
            Input.SetVirtualAxis(buttonName, 0f);
        }
    }

    protected override void OnDisable()
    {
        pointer = int.MinValue;
        if (buttonName.Length > 0)
        {
            Input.ClearVirtualAxis(buttonName);
        }
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        pointer = eventData.PointerId;
        if (buttonName.Length > 0)
        {
            Input.SetVirtualAxis(buttonName, 1f);
        }
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.PointerId != pointer)
        {
            return;
        }
        pointer = int.MinValue;
        if (buttonName.Length > 0)
        {
            Input.SetVirtualAxis(buttonName, 0f);
        }
    }
}
