namespace Ferngate.Kits.CameraRig;

/// <summary>
/// A walking sway of the look-at point: it rises and falls with the distance the target covers on the ground,
/// fades in and out as the target starts and stops, and fades with the camera's distance (none from
/// <see cref="FadeDistance"/> on), since a bob only reads from close by.
/// </summary>
[Serializable]
public sealed class Headbob : CameraPart
{
    public bool Enabled;

    /// <summary>Height of the bob in metres, at the target.</summary>
    public float Amplitude = 0.05f;

    /// <summary>Bob cycles per metre the target covers.</summary>
    public float CyclesPerMetre = 0.8f;

    public float FadeDistance = 10f;

    [NonSerialized] private float phase;
    [NonSerialized] private float weight;
    [NonSerialized] private Vector3? lastPosition;

    /// <summary>This frame's offset for a camera <paramref name="distance"/> away from the target.</summary>
    public Vector3 GetHeadbobModifier(float distance)
    {
        var target = Find<CameraTarget>()?.TargetTransform;
        if (!Enabled || !target.IsAlive())
        {
            lastPosition = null;
            weight = 0f;
            return Vector3.Zero;
        }
        var position = target.Position;
        var walked = lastPosition is { } last ? Vec3.ProjectOnPlane(position - last, Vec3.Up).Length() : 0f;
        lastPosition = position;
        var dt = DeltaTime;
        if (dt <= 0f)
        {
            return Vector3.Zero;
        }
        phase = (phase + (walked * CyclesPerMetre)) % 1f;
        weight = Mathf.MoveTowards(weight, walked / dt > 0.1f ? 1f : 0f, dt * 4f);
        var fade = FadeDistance > 0f ? Mathf.Clamp01(1f - (distance / FadeDistance)) : 1f;
        return Vec3.Up * (MathF.Sin(phase * 2f * MathF.PI) * Amplitude * weight * fade);
    }
}

/// <summary>
/// Shakes the look-at point: <see cref="Shake"/> starts a shake whose strength falls off evenly to nothing
/// over its duration. A weaker shake arriving during a stronger one is dropped.
/// </summary>
[Serializable]
public sealed class ScreenShake : CameraPart
{
    public bool Enabled = true;

    [NonSerialized] private float amount;
    [NonSerialized] private float duration;
    [NonSerialized] private float remaining;

    public bool IsShaking => remaining > 0f;

    /// <summary>The current strength: the largest offset this frame may give.</summary>
    public float Strength => remaining > 0f ? amount * (remaining / duration) : 0f;

    public void Shake(float amount, float duration)
    {
        if (!(amount > 0f) || !(duration > 0f) || !float.IsFinite(amount) || !float.IsFinite(duration) || amount < Strength)
        {
            return;
        }
        this.amount = amount;
        this.duration = duration;
        remaining = duration;
    }

    /// <summary>This frame's offset; advances the shake by the frame time.</summary>
    public Vector3 GetShaking()
    {
        if (remaining <= 0f)
        {
            return Vector3.Zero;
        }
        var strength = Strength;
        remaining = Math.Max(remaining - DeltaTime, 0f);
        return Enabled ? Random.InsideUnitSphere * strength : Vector3.Zero;
    }
}

/// <summary>
/// Locks (and hides) the mouse cursor while the camera wants mouse look. The engine has no cursor of its own
/// to lock, so the state is kept here for the window host to honour.
/// </summary>
[Serializable]
public sealed class CameraCursor : CameraPart
{
    public bool LockCursor;

    public static bool IsLocked => CameraRigModule.Current.CursorLocked;

    public void SetCursorLock() => CameraRigModule.Current.CursorLocked = LockCursor;
}
