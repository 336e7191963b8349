using Ferngate.Engine;

namespace Ferngate.Kits.Touch;

/// <summary>
/// The one place the game reads the touch controls by axis name. The joystick publishes its finger into the
/// engine's named axes, where the keys add to it (WASD and the arrows on "Horizontal" and "Vertical", the
/// sum clamped to −1..1), so these read finger plus keys. The mouse-motion axes ("Mouse X", "Mouse Y") read the
/// drag pad alone while one owns them: the mouse that drags the pad also moves the engine's own mouse axes,
/// and counting both would turn the camera twice as far. Without a pad they read the engine's mouse motion.
/// Keys that stand in for a drag add to this frame's value through <see cref="Nudge"/>.
/// </summary>
public static class TouchAxes
{
    private static readonly Dictionary<string, TouchPad> Owners = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, float> Nudges = new(StringComparer.Ordinal);

    public static float GetAxis(string name) => Owned(name, out var pad) ? pad.ValueOf(name) : Input.GetAxis(name) + Nudged(name);

    public static float GetAxisRaw(string name) => Owned(name, out var pad) ? pad.ValueOf(name) : Input.GetAxisRaw(name) + Nudged(name);

    /// <summary>
    /// Adds to a drag axis for the rest of this frame, as if the pad that owns it (or, without one, the mouse)
    /// had moved that far: call it every frame the stand-in key is held.
    /// </summary>
    public static void Nudge(string name, float amount)
    {
        if (name.Length == 0 || !float.IsFinite(amount))
        {
            return;
        }
        if (Owned(name, out var pad))
        {
            pad.Nudge(name, amount);
            return;
        }
        // The module ends this frame's nudges; reaching it registers it.
        _ = TouchKitModule.Current;
        Nudges[name] = Nudged(name) + amount;
    }

    private static bool Owned(string name, out TouchPad pad) => Owners.TryGetValue(name, out pad!) && pad.IsAlive();

    private static float Nudged(string name) => Nudges.Count > 0 && Nudges.TryGetValue(name, out var v) ? v : 0f;

    internal static void ClearNudges() => Nudges.Clear();

    /// <summary>A named button: a <see cref="TouchButton"/> held, or the engine's button of that name.</summary>
    public static bool GetButton(string name) => Input.GetButton(name);

    public static bool GetButtonDown(string name) => Input.GetButtonDown(name);

    public static bool GetButtonUp(string name) => Input.GetButtonUp(name);

    internal static void Own(string name, TouchPad pad)
    {
        if (name.Length > 0)
        {
            Owners[name] = pad;
        }
    }

    internal static void Release(string name, TouchPad pad)
    {
        if (Owners.TryGetValue(name, out var owner) && ReferenceEquals(owner, pad))
        {
            Owners.Remove(name);
        }
    }

    internal static void Reset()
    {
        Owners.Clear();
        Nudges.Clear();
    }
}

/// <summary>Writes a control's two named axes into the engine, keeping to the axes it uses.</summary>
internal static class AxisPair
{
    public static void Set(string horizontal, string vertical, AxisOption use, System.Numerics.Vector2 value)
    {
        if (horizontal.Length > 0 && use != AxisOption.OnlyVertical)
        {
            Input.SetVirtualAxis(horizontal, value.X);
        }
        if (vertical.Length > 0 && use != AxisOption.OnlyHorizontal)
        {
            Input.SetVirtualAxis(vertical, value.Y);
        }
    }

    public static void Clear(string horizontal, string vertical)
    {
        if (horizontal.Length > 0)
        {
            Input.ClearVirtualAxis(horizontal);
        }
        if (vertical.Length > 0)
        {
            Input.ClearVirtualAxis(vertical);
        }
    }

    /// <summary>The value with the unused axis zeroed.</summary>
    public static System.Numerics.Vector2 Keep(AxisOption use, System.Numerics.Vector2 value) => use switch
    {
        AxisOption.OnlyHorizontal => new System.Numerics.Vector2(value.X, 0f),
        AxisOption.OnlyVertical => new System.Numerics.Vector2(0f, value.Y),
        _ => value,
    };
}

/// <summary>Publishes the drag pads' movement once a frame, right after the pointer events, before the frame hooks.</summary>
internal sealed class TouchKitModule : EngineModule
{
    private readonly List<TouchPad> pads = [];

    public static TouchKitModule Current => Runtime.GetModule<TouchKitModule>() ?? Runtime.RegisterModule(new TouchKitModule());

    // After the UI module (100), whose pointer events fill the pads.
    public override int Order => 110;

    public void Add(TouchPad pad)
    {
        if (!pads.Contains(pad))
        {
            pads.Add(pad);
        }
    }

    public void Remove(TouchPad pad) => pads.Remove(pad);

    protected override void Reset()
    {
        pads.Clear();
        TouchAxes.Reset();
    }

    protected override void BeginFrame()
    {
        TouchAxes.ClearNudges();
        for (var i = 0; i < pads.Count; i++)
        {
            pads[i].Publish();
        }
    }
}
