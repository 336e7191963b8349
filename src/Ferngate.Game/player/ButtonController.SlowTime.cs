/*
 * Runs slow time as one state, TimeSlow, which either the button (for a charge) or a dive (for
 * none) can switch on. TimeSlowFunction and EndTimeSlowFunction mirror each other over bloom,
 * sounds, time scale and animator speed, so a setting added to one needs its counterpart in the
 * other. TImeSlowButtonPressed has to be set before the start call, which reads it.
 */
namespace Ferngate.Game;

public sealed partial class ButtonController
{
    /// <summary>The slow-time button: starts slow time for a charge, or ends the running slow time (a dive's without a charge).</summary>
    public void TimeButton()
    {
        if (SlowTimeCharges > 0 && !TimeSlow)
        {
            var tutorial = TutorialHandling.Instance;
            if (tutorial.IsAlive() && tutorial.SlowMotion)
            {
                tutorial.SlowMotion = false;
                tutorial.ZoomIn = true;
                tutorial.OnlyOnceTrue();
            }
            // With 1 charge left the count drops to 0 here, yet the next press still ends slow
            // time, because that branch asks only for TimeSlow.
            SlowTimeCharges--;
            WriteCount();
            TImeSlowButtonPressed = true;
            TimeSlowFunction();
        }
        else if (TimeSlow)
        {
            if (SlowTimeCharges <= 0 && ChargeImage() is { } charge)
            {
                charge.FillAmount = 1f;
            }
            TImeSlowButtonPressed = false;
            EndTimeSlowFunction();
        }
    }

    private void SetBloom(bool on)
    {
        if (CameraObj.IsAlive() && CameraObj.GetComponent<BloomEffect>() is { } bloom)
        {
            bloom.Enabled = on;
        }
    }

    private static void RepitchSounds()
    {
        if (GettingAllTheAudioclips.Instance is { } sounds && sounds.IsAlive())
        {
            sounds.EffectSound();
        }
    }

    public void TimeSlowFunction()
    {
        SetBloom(true);
        SlowSounds?.SlowStart();
        Time.TimeScale = 0.3f;
        // A dive's slow time leaves the animator's own speed alone; the end resets it to 1 either
        // way.
        if (TImeSlowButtonPressed && AnimationControl.PlayerAnimator is { } anim)
        {
            anim.Speed = 0.3f;
        }
        TimeSlow = true;
        RepitchSounds();
    }

    public void EndTimeSlowFunction()
    {
        if (ChargeImage() is { } charge)
        {
            charge.FillAmount = 1f;
            charge.GameObject.SetActive(false);
        }
        SetBloom(false);
        SlowSounds?.SlowEnd();
        Time.TimeScale = 1f;
        if (AnimationControl.PlayerAnimator is { } anim)
        {
            anim.Speed = 1f;
        }
        TimeSlow = false;
        RepitchSounds();
    }
}
