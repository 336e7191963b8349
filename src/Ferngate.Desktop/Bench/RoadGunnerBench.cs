using Ferngate.Engine;
using Ferngate.Game;
using Ferngate.Kits.Car;

namespace Ferngate.Desktop;

/// <summary>
/// Chapter 6 at its busiest: the road scene on level 6 with the gun jeep on its loop, every machine-gun nest
/// bursting at the gun whatever the distance, and the mounted gun firing throughout. The gunner is kept alive.
/// </summary>
public sealed class RoadGunnerBench : IBenchScene
{
    public string Name => "RoadGunnerBench";

    public void Build()
    {
        Random.InitState(606);
        PlayerPrefs.SetInt("LevelSelected", 6);
        PlayerPrefs.SetInt("UserRateIt", 1);
        SceneData.Load(Path.Combine(Application.DataPath, "scenes", "JeepEnv.scene.json"));
        new GameObject("Bench Driver").AddComponent<RoadGunnerBenchDriver>();
    }
}

/// <summary>Past the intro at once: the jeep runs, every nest has the gun in its sights, the trigger is held.</summary>
public sealed class RoadGunnerBenchDriver : Behaviour
{
    protected override void Update()
    {
        if (Time.FrameCount < 30)
        {
            return;
        }
        TempGameManager.CutsceneOver = true;
        CarController.ActiveCar = true;
        if (AICarController.Instance.IsAlive())
        {
            AICarController.Instance.run = true;
        }
        FireMachineGun.Fire = true;
        var gun = TurretFiring.Instance;
        if (!gun.IsAlive())
        {
            return;
        }
        foreach (var nest in FindObjectsOfType<Turret>())
        {
            nest.range = 1000f;
            nest.target = gun.Transform;
        }
        if (PlayerHealth.Instance is { HealthBar: { } bar } && PlayerHealth.Instance.IsAlive())
        {
            bar.FillAmount = 1f;
        }
        if (CoolDownImageMachineGun.Instance is { cooldownimage: { } heat } && heat.IsAlive())
        {
            heat.FillAmount = 1f;
        }
    }
}
