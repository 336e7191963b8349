using System.Numerics;
using Ferngate.Engine;
using Xunit;

namespace Ferngate.Game.Tests;

/// <summary>The arms' weapon pose under the aim IK: which pose each weapon kind takes, and how fast the muzzle finds the crosshair.</summary>
public sealed class WeaponPoseTests : RigTest
{
    private const int PoseLayer = 4;

    private static readonly string[] Poses = ["Empty", "PistolHold", "PistolAim", "PistolAimTwo", "RifleHold", "RifleAim"];

    private readonly Animator anim;
    private readonly WeaponManager manager;
    private readonly IK_Handler_Player ik;

    public WeaponPoseTests()
    {
        // The first level starts with the secondary (Colt) in hand; entry 1 is the primary (AR15).
        SaveLoadout(1, 1, 1);
        var player = StandardYard();
        anim = player.GetComponent<Animator>()!;
        manager = player.GetComponent<WeaponManager>()!;
        ik = player.GetComponent<IK_Handler_Player>()!;
        Step(5);
    }

    public enum Kind { Pistol, TwoPistols, Rifle }

    private void Take(Kind kind)
    {
        if (kind == Kind.Rifle)
        {
            manager.SwitchWeapon(1);
            Step();
            // Until the change animation runs out; the arm IK then starts again from no weight.
            for (var i = 0; i < 180 && StateManager.Instance!.ChangeWeapon; i++)
            {
                Step();
            }
            Assert.False(StateManager.Instance!.ChangeWeapon);
            Assert.True(ik.curAimWeight < 0.1f);
        }
        else if (kind == Kind.TwoPistols)
        {
            IK_Handler_Player.TwoHandedWeapon = true;
            manager.currentWeapon!.twoHandedWeapon.weaponModel!.SetActive(true);
        }
    }

    private string PoseState()
    {
        var info = anim.GetCurrentAnimatorStateInfo(PoseLayer);
        return Poses.FirstOrDefault(info.IsName) ?? "?";
    }

    [Theory]
    [InlineData(Kind.Pistol, false, "PistolHold")]
    [InlineData(Kind.Pistol, true, "PistolAim")]
    [InlineData(Kind.TwoPistols, false, "PistolHold")]
    [InlineData(Kind.TwoPistols, true, "PistolAimTwo")]
    [InlineData(Kind.Rifle, false, "RifleHold")]
    [InlineData(Kind.Rifle, true, "RifleAim")]
    public void The_weapon_kind_and_the_aim_choose_the_pose(Kind kind, bool aim, string expected)
    {
        Take(kind);
        StateManager.Instance!.Aim = aim;
        StepSeconds(0.5f);
        Assert.Equal(expected, PoseState());
        Assert.Equal(1f, anim.GetLayerWeight(PoseLayer));
    }

    [Fact]
    public void The_pose_steps_aside_for_the_weapon_change_and_the_reload()
    {
        var state = StateManager.Instance!;
        state.Aim = true;
        StepSeconds(0.5f);
        manager.SwitchWeapon(1);
        StepSeconds(0.3f);
        Assert.Equal("Empty", PoseState());
        StepSeconds(3f);
        Assert.Equal("RifleAim", PoseState());
        state.Reloading = true;
        StepSeconds(0.3f);
        Assert.Equal("Empty", PoseState());
    }

    // The IK's weight eases in at 0.4 a second, so a quarter second after aiming it is still about 0.1:
    // the muzzle is on the look point because the pose already holds it there, the chest turned and tilted
    // towards it.
    [Theory]
    [InlineData(Kind.Pistol, 0f, 0f, false)]
    [InlineData(Kind.TwoPistols, 0f, 0f, false)]
    [InlineData(Kind.Rifle, 0f, 0f, false)]
    [InlineData(Kind.Pistol, 20f, 15f, false)]
    [InlineData(Kind.Pistol, -20f, -15f, false)]
    [InlineData(Kind.TwoPistols, -15f, 20f, false)]
    [InlineData(Kind.Rifle, 20f, -15f, false)]
    [InlineData(Kind.Rifle, -15f, 20f, false)]
    [InlineData(Kind.Pistol, 0f, 10f, true)] // running: the spine leans forward
    [InlineData(Kind.Rifle, 10f, 0f, true)]
    public void Shortly_after_aiming_the_muzzle_points_at_the_look_point(Kind kind, float yaw, float pitch, bool running)
    {
        var cam = Camera.Main!.Transform;
        cam.Rotation = Quat.Euler(-pitch, yaw, 0f);
        cam.Position = new Vector3(0.3f, 1.6f, 0f) - (cam.Forward * 3f);
        if (running)
        {
            Input.SetVirtualAxis("Vertical", 1f);
        }
        try
        {
            StepSeconds(running ? 1.5f : 0.5f); // the look point settles where the view looks; the run starts after a second
            Take(kind);
            StateManager.Instance!.Aim = true;
            StepSeconds(0.25f);
            Assert.True(ik.curAimWeight < 0.2f);
            if (running)
            {
                Assert.Equal("Run", BaseState(anim));
                Assert.True(anim.GetFloat("Forward") > 0.9f);
            }
            var weapon = manager.currentWeapon!;
            var muzzles = new List<Transform> { weapon.muzzle[0].Transform };
            if (kind == Kind.TwoPistols)
            {
                muzzles.Add(weapon.twoHandedWeapon.muzzle[0].Transform);
            }
            foreach (var muzzle in muzzles)
            {
                var off = Vec3.Angle(muzzle.Forward, ik.targetLookPos - muzzle.Position);
                Assert.True(off < 4f, $"{muzzle.Parent!.Name}: the muzzle is {off:F1} degrees off the look point");
            }
        }
        finally
        {
            Input.ClearVirtualAxis("Vertical");
        }
    }
}
