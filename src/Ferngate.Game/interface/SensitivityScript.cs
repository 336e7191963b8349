/*
 * Awake restores Aim and the slider from the saved value, or saves a first value when there is
 * none; Aim_Sensitivity then copies the slider back into Aim and the saved key.
 */
using Ferngate.Engine.UI;

namespace Ferngate.Game;

/// <summary>The aim-sensitivity slider and its saved "Aim"; a saved 0 stays 0.</summary>
public class SensitivityScript : Behaviour
{
    public const float FirstVisitAim = 0.5f;

    public float Aim;
    public float Cam;
    public GameObject? AimObj;

    protected override void Awake()
    {
        var slider = Slider();
        if (!PlayerPrefs.HasKey("Aim"))
        {
            PlayerPrefs.SetFloat("Aim", FirstVisitAim);
            Aim = slider?.Value ?? FirstVisitAim;
            return;
        }
        Aim = PlayerPrefs.GetFloat("Aim", FirstVisitAim);
        // Set without notifying, so restoring does not count as a change by the player.
        slider?.SetValueWithoutNotify(Aim);
    }

    public void Aim_Sensitivity()
    {
        if (Slider() is { } slider)
        {
            Aim = slider.Value;
            PlayerPrefs.SetFloat("Aim", Aim);
        }
    }

    private Slider? Slider() => AimObj.IsAlive() ? AimObj.GetComponent<Slider>() : null;
}
