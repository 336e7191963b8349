/*
 * Moves the crosshair's parts outwards and back, and rolls the whole object for a set time. The
 * public calls only set a target or a timer and raise a flag; Update then runs Spread while
 * isSpreadWorking is set and Spin while isRotating is set. Spread brings currentSpread towards
 * targetSpread, and ApplySpread writes the result to the parts. The static image switches reach
 * the crosshair through ThisRef, which Start sets.
 */
using Ferngate.Engine.UI;

namespace Ferngate.Game;

/// <summary>
/// A spreading crosshair: its parts sit <see cref="currentSpread"/> units out along their own directions. A
/// change of spread acts for one frame and then eases back to the default frame by frame; a wiggle holds
/// the wide spread for a while; a spin rolls the whole crosshair for some seconds.
/// </summary>
public sealed class Crosshair : Behaviour
{
    [Serializable]
    public sealed class CrosshairPart
    {
        public Image? image;
        /// <summary>
        /// Multiplied by the spread as it is, so its length counts too: (0, 1) at spread 15 puts
        /// the part at (0, 15), and (0, 2) at (0, 30).
        /// </summary>
        public Vector2 up;
    }

    public static GameObject? ThisRef;

    public float defaultSpread = 15f;

    // Kept for the scene data; nothing bounds the spread with it.
    public float maxSpread = 50f;

    public float wiggleSpread = 50f;
    public float wiggleSpreadMaxTimer = 60f;
    public float currentSpread;
    public float targetSpread;
    public float spreadT;
    public Quaternion defaultRotation = Quaternion.Identity;
    public bool isSpreadWorking = true;
    public float spreadSpeed = 0.2f;

    /// <summary>Turns per second.</summary>
    public float rotationSpeed = 0.5f;

    public bool allowRotating = true;
    public float rotationTimer;
    public bool isRotating;
    public bool spreadWhileRotating;
    public float rotationSpread;
    public bool allowSpread = true;
    public bool wiggle;
    public float wiggleTimer;
    public CrosshairPart[] parts = [];

    protected override void Start()
    {
        ThisRef = GameObject;
        // Spin returns to this rotation, so it has to be taken before the first roll.
        defaultRotation = Transform.LocalRotation;
        currentSpread = defaultSpread;
        if (allowSpread)
        {
            ChangeCursorSpread(defaultSpread);
        }
    }

    protected override void Update()
    {
        if (isSpreadWorking)
        {
            Spread();
        }
        if (isRotating)
        {
            Spin();
        }
    }

    private void Spread()
    {
        // Time as a share of spreadSpeed: a frame of 0.02 s at 0.2 adds 0.1, for which the easing
        // gives about 0.024. A gap of 35 units then closes by about 0.86 in that frame.
        spreadT += Time.DeltaTime / spreadSpeed;
        var e = AccelDecelInterpolation(0f, 1f, spreadT);
        if (spreadT <= 1f)
        {
            currentSpread += (targetSpread - currentSpread) * e;
            if (allowSpread)
            {
                // The requested target serves for one step only; from the next frame on, the parts
                // head for the default again, with the easing restarted.
                targetSpread = defaultSpread;
                spreadT = 0f;
            }
        }
        else
        {
            // Once the share passes 1, the spread lands exactly on its target instead of easing
            // further.
            currentSpread = targetSpread;
            spreadT = 0f;
            if (wiggle)
            {
                wiggleTimer += Time.DeltaTime;
                if (wiggleTimer >= wiggleSpreadMaxTimer)
                {
                    wiggleTimer = 0f;
                    wiggle = false;
                    targetSpread = defaultSpread;
                }
            }
            else
            {
                // The target is reached, so Update skips the spread until a call raises the flag
                // again.
                isSpreadWorking = false;
            }
        }
        ApplySpread();
    }

    private void Spin()
    {
        if (rotationTimer > 0f)
        {
            rotationTimer -= Time.DeltaTime;
            var e = Transform.LocalEulerAngles;
            // At the default 0.5 turns per second this adds 180 degrees a second, so a two-second
            // spin makes about one full turn.
            Transform.LocalEulerAngles = new Vector3(e.X, e.Y, e.Z + Time.DeltaTime * 360f * rotationSpeed);
            return;
        }
        isRotating = false;
        // Frame times rarely add up to whole turns, so the starting rotation is put back exactly.
        Transform.LocalRotation = defaultRotation;
        if (spreadWhileRotating && allowSpread)
        {
            ChangeCursorSpread(defaultSpread);
        }
    }

    public void ChangeCursorSpread(float value)
    {
        if (!allowSpread)
        {
            return;
        }
        targetSpread = value;
        isSpreadWorking = true;
        spreadT = 0f;
    }

    public void WiggleCrosshair()
    {
        if (!allowSpread)
        {
            return;
        }
        targetSpread = wiggleSpread;
        wiggle = true;
        isSpreadWorking = true;
        spreadT = 0f;
    }

    /// <summary>
    /// A call during a spin replaces the time left and rolls on from the present angle. With zero
    /// or less, the next Update ends the spin and restores the starting rotation.
    /// </summary>
    public void rotateCursor(float seconds)
    {
        if (!allowRotating)
        {
            return;
        }
        isRotating = true;
        rotationTimer = seconds;
        if (spreadWhileRotating && allowSpread)
        {
            targetSpread = rotationSpread;
            isSpreadWorking = true;
            spreadT = 0f;
        }
    }

    public void ApplySpread()
    {
        foreach (var part in parts)
        {
            if (part.image.IsAlive())
            {
                part.image.RectTransform.AnchoredPosition = currentSpread * part.up;
            }
        }
    }

    public static void DisableCursorImage() => ShowImages(false);

    public static void EnableCursorImage() => ShowImages(true);

    private static void ShowImages(bool shown)
    {
        // ThisRef is not cleared when its object is destroyed, so it is checked before use.
        if (!ThisRef.IsAlive())
        {
            return;
        }
        foreach (var child in ThisRef.Transform.Children)
        {
            // Only the Image components of direct children are switched; the objects stay active,
            // and the crosshair keeps updating while hidden.
            if (child.GetComponent<Image>() is { } image)
            {
                image.Enabled = shown;
            }
        }
    }

    /// <summary>Eases from start to end with slow ends: start + (end − start) × (cos((t + 1)π) / 2 + 1/2).</summary>
    public static float AccelDecelInterpolation(float start, float end, float t) =>
        start + (end - start) * (MathF.Cos((t + 1f) * MathF.PI) * 0.5f + 0.5f);
}
