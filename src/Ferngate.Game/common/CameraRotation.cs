/*
 * A drag sets absolute angles, measured from the point and angles stored when the touch began,
 * instead of adding up steps per frame.
 */
using System.Numerics;

namespace Ferngate.Game;

/// <summary>Turns its object with the first finger: half a turn across the screen's width, a quarter up its height.</summary>
public sealed class CameraRotation : Behaviour
{
    public Vector3 firstpoint;
    public Vector3 secondpoint;
    public float xAngle;
    public float yAngle;
    public float xAngTemp;
    public float yAngTemp;

    protected override void Update()
    {
        if (Input.TouchCount <= 0)
        {
            return;
        }
        var touch = Input.GetTouch(0);
        if (touch.Phase == TouchPhase.Began)
        {
            firstpoint = new Vector3(touch.Position, 0f);
            // Starting from the current angles lets a new drag continue where the last one ended.
            xAngTemp = xAngle;
            yAngTemp = yAngle;
        }
        if (touch.Phase == TouchPhase.Moved)
        {
            secondpoint = new Vector3(touch.Position, 0f);
            // On a screen 1000 wide, dragging 250 to the right adds 45 degrees.
            xAngle = xAngTemp + ((secondpoint.X - firstpoint.X) * 180f / Screen.Width);
            yAngle = yAngTemp + ((secondpoint.Y - firstpoint.Y) * -90f / Screen.Height);
            // This replaces the whole rotation, so any roll is lost.
            Transform.Rotation = Quat.Euler(yAngle, xAngle, 0f);
        }
    }
}
