namespace Ferngate.Game;

/// <summary>
/// Joins the heads-up canvas to the player of its scene when the scene wakes: the loadout and the gun get
/// the ammunition counter and the weapon icons, the player's health the bar, the action buttons the
/// gameplay camera. Links a scene set itself are kept. The reload button calls <see cref="Reload"/>.
/// </summary>
public sealed class HudLinks : Behaviour
{
    public GameObject? AmmoText;
    public GameObject? WeaponIcons;
    public Ferngate.Engine.UI.Image? HealthBar;

    protected override void Awake()
    {
        var manager = FindObjectOfType<WeaponManager>();
        if (manager.IsAlive())
        {
            manager.CanvasWeaponText ??= AmmoText;
            manager.CanvasWeaponImage ??= WeaponIcons;
            if (manager.GetComponent<HandleShooting>() is { } gun)
            {
                gun.CanvasWeaponText ??= AmmoText;
            }
        }
        foreach (var health in FindObjectsOfType<PlayerHealth>())
        {
            health.HealthBar ??= HealthBar;
        }
        if (GetComponent<ButtonController>() is { } buttons && !buttons.CameraObj.IsAlive() && Camera.Main is { } main)
        {
            buttons.CameraObj = main.GameObject;
        }
    }

    public void Reload()
    {
        if (HandleShooting.Instance is { } gun && gun.IsAlive())
        {
            gun.ReloadButton();
        }
    }
}
