using Ferngate.Kits.Touch;

namespace Ferngate.Kits.CameraRig;

/// <summary>
/// One frame's camera input: turns (a drag or mouse movement; vertical positive upward) and zoom (a zoom-in
/// value is negative, a zoom-out value positive, both added to the distance). Absent values are null.
/// </summary>
public readonly record struct CameraInputValues(float? Horizontal, float? Vertical, float? ZoomIn, float? ZoomOut)
{
    public bool HasRotation => Horizontal is not null || Vertical is not null;

    public bool HasZoom => ZoomIn is not null || ZoomOut is not null;

    public CameraInputValues Add(CameraInputValues other) => new(
        Sum(Horizontal, other.Horizontal), Sum(Vertical, other.Vertical), Sum(ZoomIn, other.ZoomIn), Sum(ZoomOut, other.ZoomOut));

    private static float? Sum(float? a, float? b) => a is null ? b : b is null ? a : a + b;
}

/// <summary>Gathers the input sources' values over a frame and hands them out scaled by the sensitivities.</summary>
[Serializable]
public sealed class CameraInput : CameraPart
{
    public float HorizontalSensitivity = 1f;
    public float VerticalSensitivity = 1f;
    public float ZoomSensitivity = 1f;
    public bool InvertVertical;

    [NonSerialized] private CameraInputValues pending;

    public void AppendInput(CameraInputValues values) => pending = pending.Add(values);

    /// <summary>What was appended since the last <see cref="ClearInput"/>, scaled.</summary>
    public CameraInputValues ProcessedInput => new(
        pending.Horizontal * HorizontalSensitivity,
        pending.Vertical * VerticalSensitivity * (InvertVertical ? -1f : 1f),
        pending.ZoomIn * ZoomSensitivity,
        pending.ZoomOut * ZoomSensitivity);

    public void ClearInput() => pending = default;
}

/// <summary>
/// Reads the engine's named axes through the touch kit (so a drag pad that owns "Mouse X"/"Mouse Y" turns
/// the camera and the bare mouse does not turn it twice) and appends them to the controller's input part.
/// The wheel zooms in when rolled up.
/// </summary>
[Serializable]
public sealed class EasyEngineInput : CameraPart
{
    public string HorizontalAxis = "Mouse X";
    public string VerticalAxis = "Mouse Y";
    public string ZoomAxis = "Mouse ScrollWheel";

    /// <summary>Distance per unit of the zoom axis (one wheel notch reads 0.1).</summary>
    public float ZoomSpeed = 10f;

    public void AppendInput()
    {
        var input = Find<CameraInput>();
        if (input is null)
        {
            Controller?.WarnOnce("no input part", $"'{Controller.GameObject.Path}': EasyEngineInput needs a CameraInput part registered with it.");
            return;
        }
        var h = Read(HorizontalAxis);
        var v = Read(VerticalAxis);
        var zoom = -Read(ZoomAxis) * ZoomSpeed;
        input.AppendInput(new CameraInputValues(
            h != 0f ? h : null,
            v != 0f ? v : null,
            zoom < 0f ? zoom : null,
            zoom > 0f ? zoom : null));
    }

    private static float Read(string axis) => string.IsNullOrEmpty(axis) ? 0f : TouchAxes.GetAxis(axis);
}
