/*
 * Ensure registers the module only if the runtime has none, so repeated calls are harmless; Reset
 * is needed because static fields otherwise keep their values after the objects that set them are
 * gone.
 */
using Ferngate.Engine;
using Ferngate.Kits.TurretAim;

namespace Ferngate.Kits.Car;

/// <summary>Clears the car and turret kits' shared state when the engine resets.</summary>
internal sealed class VehicleKitsModule : EngineModule
{
    public static void Ensure()
    {
        if (Runtime.GetModule<VehicleKitsModule>() is null)
        {
            Runtime.RegisterModule(new VehicleKitsModule());
        }
    }

    protected override void Reset()
    {
        CarController.ActiveCar = false;
        CarController.SteerForAnimation = 0f;
        AICarController.Instance = null;
        CarControlButton.Pressed = null;
        TurretAimHit.Clear();
    }
}
