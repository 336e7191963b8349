using Ferngate.Kits.TankCamera;

namespace Ferngate.Game;

/// <summary>
/// The tank choice on the tank level: "Tank" is written as 1 and read back, so the first model is the one in
/// play. The chosen tank is shown, the others hidden, the enemies' aim marker rides on it and the tank camera
/// follows it.
/// </summary>
public sealed class TanksManager : Behaviour
{
    public static TanksManager? Instance;

    public GameObject? RussianTank;
    public GameObject? RussianTank2;
    public GameObject? AmericanTank;
    public GameObject? AmericanTank2;
    public GameObject? EnemyTarget;
    public GameObject? CameraObj;
    public GameObject? PlayerTank;

    protected override void Awake()
    {
        Instance = this;
        PlayerPrefs.SetInt("Tank", 1);
        switch (PlayerPrefs.GetInt("Tank", 1))
        {
            case 1:
                RussianTank_Active();
                break;
            case 2:
                RussianTank2_Active();
                break;
            case 3:
                AmericanTank_Active();
                break;
            case 4:
                AmericanTank2_Active();
                break;
        }
    }

    public void RussianTank_Active() => Activate(RussianTank, new Vector3(0f, 1.44f, 0f));

    public void RussianTank2_Active() => Activate(RussianTank2, new Vector3(0f, 1.44f, 0f));

    public void AmericanTank_Active() => Activate(AmericanTank, new Vector3(0f, 0.3f, 0f));

    public void AmericanTank2_Active() => Activate(AmericanTank2, null);

    private void Activate(GameObject? tank, Vector3? markerAt)
    {
        foreach (var t in (ReadOnlySpan<GameObject?>)[RussianTank, RussianTank2, AmericanTank, AmericanTank2])
        {
            if (t.IsAlive() && t != tank)
            {
                t.SetActive(false);
            }
        }
        if (!tank.IsAlive())
        {
            return;
        }
        tank.SetActive(true);
        PlayerTank = tank;
        if (EnemyTarget.IsAlive())
        {
            EnemyTarget.Transform.SetParent(tank.Transform, worldPositionStays: true);
            EnemyTarget.Transform.Rotation = Quat.Identity;
            if (markerAt is { } local)
            {
                EnemyTarget.Transform.LocalPosition = local;
            }
        }
        if (CameraObj.IsAlive() && CameraObj.GetComponent<TankFollowCamera>() is { } follow)
        {
            follow.SetTarget(tank.Transform);
        }
    }
}
