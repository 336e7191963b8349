/*
 * Turns fed key, mouse, text and touch events into per-frame state and derives the named axes and
 * buttons from it. The feeding methods write one set of fields and the getters read another;
 * BeginFrame carries the first over to the second. Keys, mouse, text and touches go first and axes
 * last, because axes are computed from the held keys and mouse values. Keys and touches spread
 * quick changes over several frames, while mouse movement and scroll collapse into one value per
 * frame. Virtual axis values skip the fed side, so GetAxis sees them at once but the button
 * getters only after the next BeginFrame.
 */
using System.Numerics;
using System.Text;

namespace Ferngate.Engine;

/// <summary>
/// All input of a run: what was fed since the last frame, and what the current frame shows.
/// Feeding only records; <see cref="BeginFrame"/> turns the record into the frame's transitions,
/// so readers see one consistent state for the whole frame. Main thread only.
/// </summary>
internal sealed class InputState
{
    /// <summary>
    /// Limits slots, not fingers: a lifted touch keeps its slot until the frame after its end was
    /// shown, so a finger lifted and quickly put down again takes two.
    /// </summary>
    public const int MaxTouches = 16;
    public const int MouseButtonCount = 3;
    /// <summary>
    /// Units per second, as is AxisSensitivity: at 3 a key axis needs a third of a second to cross
    /// from 0 to 1 or back.
    /// </summary>
    public const float AxisGravity = 3f;
    public const float AxisSensitivity = 3f;
    public const float MouseSensitivity = 0.1f;
    public const float ScrollSensitivity = 0.1f;
    /// <summary>
    /// Longest gap, in clock seconds, from the end of one touch to the start of the next that still
    /// counts as a repeated tap.
    /// </summary>
    public const float TapInterval = 0.5f;
    public const float TapRadius = 50f;

    // A tap fed between two frames needs two frames to show; anything faster folds into the last state.
    private const int MaxPendingTransitions = 2;

    /// <summary>
    /// One more than the largest key value, so key values index the arrays directly.
    /// </summary>
    private static readonly int KeyCount = (int)Enum.GetValues<KeyCode>().Max() + 1;

    /// <summary>
    /// The last state fed for each key. It equals held when the pending count is even and its
    /// opposite when the count is odd; SetKey and UpdateKeys both keep that rule.
    /// </summary>
    private readonly bool[] fedDown = new bool[KeyCount];
    private readonly byte[] pendingTransitions = new byte[KeyCount];
    private readonly bool[] held = new bool[KeyCount];
    private readonly bool[] pressed = new bool[KeyCount];
    private readonly bool[] released = new bool[KeyCount];

    private Vector2 fedMousePosition;
    /// <summary>
    /// This flag says there is a fed position to show; hasMousePosition says MousePosition can
    /// serve as the base for a delta.
    /// </summary>
    private bool hasFedMousePosition;
    private bool hasMousePosition;
    private Vector2 fedScroll;
    private readonly StringBuilder fedText = new();

    /// <summary>
    /// The first slotCount entries are live, in the order the touches went down. The touches array
    /// is the frame's public copy and may hold fewer, as a waiting slot is left out.
    /// </summary>
    private readonly TouchSlot[] slots = new TouchSlot[MaxTouches];
    private int slotCount;
    private readonly Touch[] touches = new Touch[MaxTouches];
    private int touchCount;
    /// <summary>
    /// Sum of the frame times given to BeginFrame; used to time repeated taps.
    /// </summary>
    private float clock;
    /// <summary>
    /// Negative infinity makes the gap to the first touch infinite, so that touch starts with a tap
    /// count of 1.
    /// </summary>
    private float lastTapEndTime = float.NegativeInfinity;
    private Vector2 lastTapEndPosition;
    private int lastTapCount;

    /// <summary>
    /// The same axes as the dictionary below: the list is walked each frame, the dictionary serves
    /// lookups by name.
    /// </summary>
    private readonly List<AxisState> axisList = [];
    private readonly Dictionary<string, AxisState> axes = new(StringComparer.Ordinal);
    private readonly HashSet<string> warnedKeyNames = new(StringComparer.OrdinalIgnoreCase);
    private readonly HashSet<string> warnedAxisNames = new(StringComparer.Ordinal);
    private bool warnedTouchFeed;

    public InputState()
    {
        AddKeyAxis("Horizontal", [KeyCode.A, KeyCode.LeftArrow], [KeyCode.D, KeyCode.RightArrow]);
        AddKeyAxis("Vertical", [KeyCode.S, KeyCode.DownArrow], [KeyCode.W, KeyCode.UpArrow]);
        AddKeyAxis("Fire1", [], [KeyCode.Mouse0, KeyCode.LeftControl]);
        AddKeyAxis("Fire2", [], [KeyCode.Mouse1, KeyCode.LeftAlt]);
        AddKeyAxis("Fire3", [], [KeyCode.Mouse2, KeyCode.LeftShift]);
        AddKeyAxis("Jump", [], [KeyCode.Space]);
        AddKeyAxis("Submit", [], [KeyCode.Return]);
        AddKeyAxis("Cancel", [], [KeyCode.Escape]);
        AddAxis(new AxisState("Mouse X", AxisSource.MouseX));
        AddAxis(new AxisState("Mouse Y", AxisSource.MouseY));
        AddAxis(new AxisState("Mouse ScrollWheel", AxisSource.ScrollWheel));
    }

    public bool AnyKey { get; private set; }

    public bool AnyKeyDown { get; private set; }

    public Vector2 MousePosition { get; private set; }

    public Vector2 MouseDelta { get; private set; }

    public Vector2 MouseScrollDelta { get; private set; }

    public string InputString { get; private set; } = string.Empty;

    /// <summary>
    /// A view of the shared array, not a copy: the next BeginFrame overwrites what it shows.
    /// </summary>
    public ReadOnlySpan<Touch> Touches => touches.AsSpan(0, touchCount);

    // ---- feeding ----

    public void SetKey(KeyCode key, bool down)
    {
        var k = (int)key;
        // Comparing with the last fed state rather than held lets a release fed before the press
        // has been shown still count as a change.
        if (k <= 0 || k >= KeyCount || fedDown[k] == down)
        {
            return;
        }
        fedDown[k] = down;
        // Folding two transitions away keeps the parity: the last fed state is still where it ends.
        var pending = pendingTransitions[k];
        // Example for a key that is up: down, up, down gives 1, 2, then 1 again, so the next frame
        // shows one press and the key stays held.
        pendingTransitions[k] = (byte)(pending >= MaxPendingTransitions ? pending - 1 : pending + 1);
    }

    public void SetMousePosition(Vector2 position)
    {
        fedMousePosition = position;
        hasFedMousePosition = true;
    }

    /// <summary>The next position fed starts afresh: no movement from the last one.</summary>
    public void ForgetMousePosition() => hasMousePosition = hasFedMousePosition = false;

    public void AddScroll(Vector2 delta) => fedScroll += delta;

    public void AddText(string text) => fedText.Append(text);

    public void TouchDown(int fingerId, Vector2 position)
    {
        // Looks for a slot not yet lifted, so a finger that was lifted and comes down again within
        // one frame gets a slot of its own.
        var i = FindFedTouch(fingerId);
        if (i >= 0)
        {
            WarnTouchFeed($"Input: finger {fingerId} went down while already down; taken as a move.");
            slots[i].FedPosition = position;
            return;
        }
        if (slotCount == MaxTouches)
        {
            WarnTouchFeed($"Input: more than {MaxTouches} touches at once; finger {fingerId} is ignored.");
            return;
        }
        // Writing a whole new struct clears flags left in this entry by an earlier touch.
        slots[slotCount++] = new TouchSlot { FingerId = fingerId, FedPosition = position };
    }

    public void TouchMove(int fingerId, Vector2 position)
    {
        var i = FindDownTouch(fingerId, "moved");
        if (i >= 0)
        {
            slots[i].FedPosition = position;
        }
    }

    public void TouchUp(int fingerId, bool canceled)
    {
        var i = FindDownTouch(fingerId, canceled ? "was canceled" : "lifted");
        if (i >= 0)
        {
            // Only marks the slot. UpdateTouches shows the end later, and a touch not yet shown
            // gets its Began frame first.
            slots[i].FedUp = true;
            slots[i].FedCanceled = canceled;
        }
    }

    public void ReleaseAll()
    {
        for (var k = 1; k < KeyCount; k++)
        {
            SetKey((KeyCode)k, false);
        }
        for (var i = 0; i < slotCount; i++)
        {
            // A touch already lifted keeps its own outcome, so a normal end is not turned into a
            // cancel.
            if (!slots[i].FedUp)
            {
                slots[i].FedUp = true;
                slots[i].FedCanceled = true;
            }
        }
    }

    // ---- the frame ----

    public void BeginFrame(float unscaledDeltaTime)
    {
        // A NaN, infinite or negative time counts as 0: key and touch changes still go through,
        // but the clock stands still.
        var dt = float.IsFinite(unscaledDeltaTime) && unscaledDeltaTime > 0f ? unscaledDeltaTime : 0f;
        clock += dt;
        UpdateKeys();

        // The fed flag stays set after use; while it is, a frame with no new position subtracts
        // equal positions and gives a zero delta. With no earlier position as a base, the delta is
        // zero too, so the first one fed does not read as a jump.
        if (hasFedMousePosition)
        {
            MouseDelta = hasMousePosition ? fedMousePosition - MousePosition : Vector2.Zero;
            MousePosition = fedMousePosition;
            hasMousePosition = true;
        }
        MouseScrollDelta = fedScroll;
        fedScroll = Vector2.Zero;

        InputString = fedText.Length == 0 ? string.Empty : fedText.ToString();
        fedText.Clear();

        UpdateTouches();
        foreach (var axis in axisList)
        {
            UpdateAxis(axis, dt);
        }
    }

    private void UpdateKeys()
    {
        var anyKey = false;
        var anyDown = false;
        for (var k = 1; k < KeyCount; k++)
        {
            pressed[k] = false;
            released[k] = false;
            if (pendingTransitions[k] > 0)
            {
                // At most one change per key per frame: a tap with 2 pending shows pressed this
                // frame and released in the next.
                pendingTransitions[k]--;
                held[k] = !held[k];
                pressed[k] = held[k];
                released[k] = !held[k];
            }
            anyKey |= held[k];
            anyDown |= pressed[k];
        }
        AnyKey = anyKey;
        AnyKeyDown = anyDown;
    }

    private void UpdateTouches()
    {
        // A touch shown as ended last frame is gone now.
        var kept = 0;
        for (var i = 0; i < slotCount; i++)
        {
            // Compacts in place. kept never passes i, so no unread slot is overwritten, and the
            // order by age survives, which IsFingerShown relies on.
            if (!(slots[i].Shown && slots[i].Phase is TouchPhase.Ended or TouchPhase.Canceled))
            {
                slots[kept++] = slots[i];
            }
        }
        slotCount = kept;

        touchCount = 0;
        for (var i = 0; i < slotCount; i++)
        {
            // By reference, since TouchSlot is a struct and changes to a copy would be lost.
            ref var slot = ref slots[i];
            if (!slot.Shown)
            {
                // A finger lifted and put down again before the frame: the new touch waits until the
                // old one has shown its end, so a finger id is never on screen twice.
                if (IsFingerShown(slot.FingerId, i))
                {
                    continue;
                }
                slot.Shown = true;
                slot.Phase = TouchPhase.Began;
                slot.Position = slot.FedPosition;
                slot.Delta = Vector2.Zero;
                // Measured from the last touch that ended without a cancel, whichever finger made
                // it. A touch starting 0.3 s later and 20 pixels away after a count of 1 gets 2;
                // one starting 0.6 s later gets 1.
                var repeat = clock - lastTapEndTime <= TapInterval
                    && Vector2.Distance(slot.Position, lastTapEndPosition) <= TapRadius;
                slot.TapCount = repeat ? lastTapCount + 1 : 1;
            }
            else
            {
                slot.Delta = slot.FedPosition - slot.Position;
                slot.Position = slot.FedPosition;
                // Reached at the earliest one frame after Began, so even a touch lifted before it
                // was first shown has both a Began and an end frame.
                if (slot.FedUp)
                {
                    slot.Phase = slot.FedCanceled ? TouchPhase.Canceled : TouchPhase.Ended;
                    // A canceled touch leaves the tap record alone, so it neither starts nor
                    // extends a series of taps.
                    if (!slot.FedCanceled)
                    {
                        lastTapEndTime = clock;
                        lastTapEndPosition = slot.Position;
                        lastTapCount = slot.TapCount;
                    }
                }
                else
                {
                    slot.Phase = slot.Delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
                }
            }
            touches[touchCount++] = new Touch(slot.FingerId, slot.Position, slot.Delta, slot.Phase, slot.TapCount);
        }
    }

    /// <summary>
    /// Checks just the slots before the given index: older touches come first, so an earlier touch
    /// of the same finger can only be there.
    /// </summary>
    private bool IsFingerShown(int fingerId, int before)
    {
        for (var i = 0; i < before; i++)
        {
            if (slots[i].Shown && slots[i].FingerId == fingerId)
            {
                return true;
            }
        }
        return false;
    }

    private int FindFedTouch(int fingerId)
    {
        for (var i = 0; i < slotCount; i++)
        {
            if (slots[i].FingerId == fingerId && !slots[i].FedUp)
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>
    /// Returns -1 after warning when the finger has no unlifted slot; callers then do nothing.
    /// </summary>
    private int FindDownTouch(int fingerId, string what)
    {
        var i = FindFedTouch(fingerId);
        if (i < 0)
        {
            WarnTouchFeed($"Input: finger {fingerId} {what} but is not down; ignored.");
        }
        return i;
    }

    /// <summary>
    /// One flag covers all kinds of touch feed warning, so the first one silences the rest for the
    /// life of this state.
    /// </summary>
    private void WarnTouchFeed(string message)
    {
        if (!warnedTouchFeed)
        {
            warnedTouchFeed = true;
            Debug.LogWarning(message + " (further touch feed warnings are not shown)");
        }
    }

    // ---- keys ----

    public bool GetKey(KeyCode key) => IsKey(key) && held[(int)key];

    public bool GetKeyDown(KeyCode key) => IsKey(key) && pressed[(int)key];

    public bool GetKeyUp(KeyCode key) => IsKey(key) && released[(int)key];

    /// <summary>
    /// An unknown name yields None, which IsKey rejects, so the key getters return false for it.
    /// </summary>
    public KeyCode KeyByName(string name)
    {
        if (KeyNames.TryGet(name, out var key))
        {
            return key;
        }
        WarnOnce(warnedKeyNames, name, $"Input: unknown key name \"{name}\"; it reads as not pressed.");
        return KeyCode.None;
    }

    private static bool IsKey(KeyCode key) => key > KeyCode.None && (int)key < KeyCount;

    private bool AnyHeld(KeyCode[] keys)
    {
        foreach (var key in keys)
        {
            if (held[(int)key])
            {
                return true;
            }
        }
        return false;
    }

    // ---- axes and buttons ----

    public float GetAxis(string name, bool raw)
    {
        var axis = FindAxis(name);
        if (axis is null)
        {
            return 0f;
        }
        var value = raw ? axis.Raw : axis.Smoothed;
        if (!axis.HasVirtual)
        {
            return value;
        }
        // On a key axis, 1 from the keys plus 0.5 virtual reads 1. Mouse and wheel axes are not
        // limited, and an axis created by SetVirtualAxis has 0 as its base and so reads exactly
        // its virtual value.
        value += axis.Virtual;
        return axis.Source == AxisSource.Keys ? Math.Clamp(value, -1f, 1f) : value;
    }

    public bool GetButton(string name) => FindAxis(name)?.Held ?? false;

    /// <summary>
    /// Works on the whole button, not its keys: pressing a second bound key while the first is held
    /// gives no new down.
    /// </summary>
    public bool GetButtonDown(string name) => FindAxis(name) is { Held: true, WasHeld: false };

    public bool GetButtonUp(string name) => FindAxis(name) is { Held: false, WasHeld: true };

    public void SetVirtualAxis(string name, float value)
    {
        ArgumentNullException.ThrowIfNull(name);
        // A non-finite value is dropped and the axis keeps its previous virtual value.
        if (!float.IsFinite(value))
        {
            Debug.LogWarning($"Input: virtual axis \"{name}\" was given {value}; ignored.");
            return;
        }
        if (!axes.TryGetValue(name, out var axis))
        {
            axis = new AxisState(name, AxisSource.Virtual);
            AddAxis(axis);
        }
        axis.HasVirtual = true;
        axis.Virtual = value;
    }

    public void ClearVirtualAxis(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (axes.TryGetValue(name, out var axis))
        {
            // The axis itself stays registered, so an axis made by SetVirtualAxis then reads 0
            // without the unknown-name warning.
            axis.HasVirtual = false;
            axis.Virtual = 0f;
        }
    }

    private AxisState? FindAxis(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (axes.TryGetValue(name, out var axis))
        {
            return axis;
        }
        WarnOnce(warnedAxisNames, name, $"Input: unknown axis or button \"{name}\"; it reads 0.");
        return null;
    }

    private void UpdateAxis(AxisState axis, float dt)
    {
        var keysHeld = false;
        // Virtual axes have no case: their Raw and Smoothed stay 0 and GetAxis adds the virtual
        // value.
        switch (axis.Source)
        {
            case AxisSource.Keys:
                var positive = AnyHeld(axis.Positive);
                var negative = AnyHeld(axis.Negative);
                keysHeld = positive || negative;
                // Opposite keys held together cancel to 0, yet the axis still counts as held for
                // the button getters.
                axis.Raw = (positive ? 1f : 0f) - (negative ? 1f : 0f);
                axis.Smoothed = Smooth(axis.Smoothed, axis.Raw, dt);
                break;
            case AxisSource.MouseX:
                // Movement is already a per-frame amount, so it is neither smoothed nor scaled by
                // time.
                axis.Raw = axis.Smoothed = MouseDelta.X * MouseSensitivity;
                break;
            case AxisSource.MouseY:
                axis.Raw = axis.Smoothed = MouseDelta.Y * MouseSensitivity;
                break;
            case AxisSource.ScrollWheel:
                axis.Raw = axis.Smoothed = MouseScrollDelta.Y * ScrollSensitivity;
                break;
        }
        // Must run before Held is replaced; the down and up getters compare the two.
        axis.WasHeld = axis.Held;
        axis.Held = keysHeld || (axis.HasVirtual && axis.Virtual != 0f);
    }

    private static float Smooth(float current, float target, float dt)
    {
        if (target == 0f)
        {
            return MoveTowards(current, 0f, AxisGravity * dt);
        }
        // On a reversal the old direction is dropped at once: from 0.8 towards -1 with a dt of 0.1
        // the result is -0.3, not 0.5.
        if (current * target < 0f)
        {
            current = 0f;
        }
        return MoveTowards(current, target, AxisSensitivity * dt);
    }

    /// <summary>
    /// Lands exactly on the target once it is within one step, so the value neither overshoots nor
    /// jitters around it.
    /// </summary>
    private static float MoveTowards(float current, float target, float step) =>
        Math.Abs(target - current) <= step ? target : current + MathF.Sign(target - current) * step;

    private void AddKeyAxis(string name, KeyCode[] negative, KeyCode[] positive) =>
        AddAxis(new AxisState(name, AxisSource.Keys) { Negative = negative, Positive = positive });

    private void AddAxis(AxisState axis)
    {
        // Add throws on a duplicate name, before the list is touched. SetVirtualAxis gets here
        // only after a failed lookup.
        axes.Add(axis.Name, axis);
        axisList.Add(axis);
    }

    private static void WarnOnce(HashSet<string> warned, string name, string message)
    {
        if (warned.Add(name))
        {
            Debug.LogWarning(message);
        }
    }

    private enum AxisSource
    {
        Keys,
        MouseX,
        MouseY,
        ScrollWheel,
        Virtual,
    }

    private sealed class AxisState(string name, AxisSource source)
    {
        public string Name { get; } = name;
        public AxisSource Source { get; } = source;
        public KeyCode[] Negative { get; init; } = [];
        public KeyCode[] Positive { get; init; } = [];
        public float Raw;
        public float Smoothed;
        public bool HasVirtual;
        public float Virtual;
        public bool Held;
        public bool WasHeld;
    }

    /// <summary>
    /// The Fed fields hold what the feed last said; Shown and the fields after it hold what the
    /// latest frame showed, and UpdateTouches moves one towards the other.
    /// </summary>
    private struct TouchSlot
    {
        public int FingerId;
        public Vector2 FedPosition;
        public bool FedUp;
        public bool FedCanceled;
        public bool Shown;
        public Vector2 Position;
        public Vector2 Delta;
        public TouchPhase Phase;
        public int TapCount;
    }
}
