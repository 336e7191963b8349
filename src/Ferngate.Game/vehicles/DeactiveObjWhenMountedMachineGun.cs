/*
 * On waking, switches off one list of objects, then switches on another, giving those full opacity
 * and an enabled aim tester where they carry such components. Entries that are not alive are
 * passed over.
 */
using Ferngate.Engine.UI;
using Ferngate.Kits.TurretAim;

namespace Ferngate.Game;

/// <summary>Sets a level up for the mounted gun: the on-foot rig and display go, the gun's objects come.</summary>
public sealed class DeactiveObjWhenMountedMachineGun : Behaviour
{
    public GameObject?[] DeactiveObjs = [];
    public GameObject?[] ActiveObjs = [];
    public bool PlayerWithoutWeapon;
    public GameObject? TargetForMinimap;

    protected override void Awake()
    {
        foreach (var obj in DeactiveObjs)
        {
            if (obj.IsAlive())
            {
                obj.SetActive(false);
            }
        }
        // Runs after the hiding loop, so an object in both lists ends up active.
        foreach (var obj in ActiveObjs)
        {
            if (!obj.IsAlive())
            {
                continue;
            }
            obj.SetActive(true);
            // Activation does not touch the group's alpha; one left at 0 would stay invisible.
            if (obj.GetComponent<CanvasGroup>() is { } group)
            {
                group.Alpha = 1f;
            }
            if (obj.GetComponent<TurretAimTester>() is { } tester)
            {
                tester.Enabled = true;
            }
        }
    }

    protected override void Start()
    {
        if (PlayerWithoutWeapon || PlayerControl.Instance.IsAlive())
        {
            Invoke(nameof(Run), 1f);
        }
    }

    public void Run()
    {
    }
}
