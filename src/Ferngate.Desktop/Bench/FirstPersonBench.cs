using Ferngate.Engine;
using Ferngate.Game;
using Ferngate.Kits.Shooter;

namespace Ferngate.Desktop;

/// <summary>
/// The first-person yard with the trigger of the submachine gun held all the time at the targets and the wall
/// behind them (reloads come as the magazine empties; the reserve is topped up so the fire never stops). Besides
/// the host's figures it prints the bytes the rig and its weapon allocated after the first 5 s, which should stay 0
/// with pooled shells and marks.
/// </summary>
public sealed class FirstPersonBench : IBenchScene
{
    public string Name => "FirstPersonBench";

    public void Build()
    {
        new SceneFileSource().Build("FirstPersonYard");
        new GameObject("Fire Driver").AddComponent<FirstPersonBenchDriver>();
    }
}

internal sealed class FirstPersonBenchDriver : Behaviour
{
    private ShooterPlayer? player;
    private long rigBytes;
    private long frames;
    private int shots;
    private int lastLeft = -1;

    protected override void Start()
    {
        Random.InitState(27);
        player = FindObjectOfType<ShooterPlayer>();
        if (player?.input is { } input)
        {
            input.holdFire = true;
        }
        // Rigs own their frame order; the driver measures the player's whole frame by running it itself.
        if (player is not null)
        {
            player.Enabled = false;
        }
    }

    protected override void Update()
    {
        if (player is null || player.weapons is not { } weapons)
        {
            return;
        }
        if (weapons.Current is WeaponBehavior weapon)
        {
            weapon.ammo = Math.Max(weapon.ammo, 100);
            if (weapon.bulletsLeft < lastLeft)
            {
                shots += lastLeft - weapon.bulletsLeft;
            }
            lastLeft = weapon.bulletsLeft;
        }
        var before = GC.GetAllocatedBytesForCurrentThread();
        player.RunFrame();
        if (Time.GameTime > 5f)
        {
            rigBytes += GC.GetAllocatedBytesForCurrentThread() - before;
            frames++;
        }
    }

    protected override void LateUpdate() => player?.RunLateFrame();

    protected override void OnApplicationQuit() =>
        Console.WriteLine($"FirstPersonBench rig: {shots} shots, {(frames > 0 ? rigBytes / (double)frames : 0):0.#} B a frame allocated by the rig and its weapon after the first 5 s");
}
