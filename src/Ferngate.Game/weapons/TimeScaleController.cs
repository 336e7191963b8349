/*
 * Sets the global Time.TimeScale; speeding up restores 1, whatever the scale was before.
 */
namespace Ferngate.Game;

/// <summary>The bullet camera's slow time.</summary>
public sealed class TimeScaleController : Behaviour
{
    public float slowTimeScale = 0.1f;

    public void SlowDownTime() => Time.TimeScale = slowTimeScale;

    public void SpeedUpTime() => Time.TimeScale = 1f;
}
