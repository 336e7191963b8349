namespace Ferngate.Game;

/// <summary>The tanks' statics outlive their scene; at level set-up those of an earlier scene go.</summary>
internal static class VehicleStatics
{
    public static void Reset()
    {
        if (!FireScript.Instance.IsAlive())
        {
            FireScript.Instance = null;
        }
        if (!TankButtonHandler.Instance.IsAlive())
        {
            TankButtonHandler.Instance = null;
        }
        if (!TanksManager.Instance.IsAlive())
        {
            TanksManager.Instance = null;
        }
        if (!AudioHandlingScript.Instance.IsAlive())
        {
            AudioHandlingScript.Instance = null;
        }
        TankDrive.OnGround = false;
    }
}
