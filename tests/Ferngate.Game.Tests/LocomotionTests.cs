/*
 * Runs the player through simulated time and reads the outcome from its components. Inherited
 * helpers build the ground, camera, HUD and player, and `StandardYard` combines them with a chosen
 * tilt or health. A test sets up the scene, steps the runtime and then checks the animator, rigid
 * body, health bar or buttons. Time has to advance between set-up and check, because the
 * components react during steps.
 */
using System.Numerics;
using Ferngate.Engine;

namespace Ferngate.Game.Tests;

/// <summary>The body on foot: turning to the view, slopes, ledges, pick-ups, the low-health offer and the slow-time charge.</summary>
public sealed class LocomotionTests : RigTest
{
    /// <summary>
    /// 20° is inside the limit and leaves the body at 0°; 31° is just outside and turns it the
    /// whole way, not merely back to 30°. The negative row covers the other direction.
    /// </summary>
    [Theory]
    [InlineData(20f, 0f)]
    [InlineData(31f, 31f)]
    [InlineData(-45f, -45f)]
    public void StandingStillTheBodyPivotsOnlyWhenTheViewIsOverThirtyDegreesOff(float cameraYaw, float finalYaw)
    {
        Ground();
        MainCamera(cameraYaw);
        Hud();
        var player = Player();
        var anim = player.GetComponent<Animator>()!;
        var peakTurn = 0f;
        var turned = false;

        // Both signs of a turn are collected on each step, since a turn that has finished would no
        // longer show in the final state.
        for (var i = 0; i < 180; i++)
        {
            Step();
            peakTurn = MathF.Max(peakTurn, anim.GetFloat("PivotTurn"));
            turned |= BaseState(anim) == "Turning";
        }

        // The signed angle about the up axis tells left from right, which a plain angle would not.
        var yaw = Vec3.SignedAngle(Vec3.Forward, player.Transform.Forward, Vec3.Up);
        Assert.InRange(yaw, finalYaw - 1f, finalYaw + 1f);
        Assert.Equal(finalYaw != 0f, turned);
        Assert.Equal(finalYaw != 0f, peakTurn > 0.5f);
        Assert.False(player.GetComponent<PlayerControl>()!.rotateToLookCamDirection);
    }

    /// <summary>
    /// A negative tilt rises ahead of the player, so -5 reads as an incline of 5. Level ground
    /// reads -90 and not 0, so code that uses the angle can't test for flat ground with zero.
    /// </summary>
    [Theory]
    [InlineData(0f, -90f)]
    [InlineData(-5f, 5f)]
    [InlineData(-15f, 15f)]
    public void TheSlopeAngleIsTheInclineAndMinusNinetyOnTheLevel(float tilt, float slopeAngle)
    {
        var player = StandardYard(tilt: tilt);
        StepSeconds(0.5f);

        Assert.InRange(player.GetComponent<SlopeDetector>()!.SlopeAngle, slopeAngle - 0.5f, slopeAngle + 0.5f);
    }

    [Fact]
    public void RunningUpAnInclinePushesHarderThanOnTheLevel()
    {
        static float RunSpeed(float tilt)
        {
            // Two runs share one test, so each starts from a reset world, selects the repository
            // data again and builds its own yard.
            Runtime.Reset();
            GameTest.UseRepositoryData();
            var player = StandardYard(tilt: tilt);
            Input.SetVirtualAxis("Vertical", 1f);
            StepSeconds(3f);
            return player.GetComponent<Rigidbody>()!.Velocity.Length();
        }

        var level = RunSpeed(0f);
        var uphill = RunSpeed(-5f);

        // Running: 0.33 a step against drag 4 settles near 4.1 m/s; ×1.3 up the slope outruns its gravity.
        Assert.InRange(level, 3.9f, 4.3f);
        // From 4.1 m/s on the level the bound is 4.92, which lies below 4.1 × 1.3 = 5.33 and
        // leaves room for the pull of gravity.
        Assert.True(uphill > level * 1.2f, $"uphill {uphill} m/s against {level} m/s on the level");
    }

    [Fact]
    public void OffALedgeTheGroundIsLostAndFireIsRefusedUntilLanding()
    {
        Ground();
        MainCamera();
        Hud();
        // The player starts 3 m up, so the first frame finds no ground beneath it.
        var player = Player(new Vector3(0f, 3f, 0f));
        var button = new GameObject("Fire").AddComponent<FireButton>();
        var control = player.GetComponent<PlayerControl>()!;
        Runtime.Frame(0.03f);

        Assert.False(control.OnSurface);
        Assert.False(player.GetComponent<Animator>()!.GetBool("OnGround"));
        // Without drag in the air the fall is not slowed like a run on the ground.
        Assert.Equal(0f, player.GetComponent<Rigidbody>()!.Drag);
        button.OnPointerDown();
        Assert.False(FireButton.Fire);

        // At 9.81 m/s² a 3 m fall takes about 0.78 s, so 1.5 s covers the landing as well.
        StepSeconds(1.5f);
        Assert.True(control.OnSurface);
        button.OnPointerDown();
        Assert.True(FireButton.Fire);
    }

    /// <summary>
    /// 0.8 + 0.5 would be 1.3 and is cut to a full bar, while 0.2 + 0.5 gives 0.7. The result is
    /// compared to three decimals because of float rounding.
    /// </summary>
    [Theory]
    [InlineData(0.8f, 0.5f, 1f)]
    [InlineData(0.2f, 0.5f, 0.7f)]
    [InlineData(0.2f, 0.25f, 0.45f)]
    public void AHealthPickupAddsItsFillUpToFull(float health, float pickup, float after)
    {
        var player = StandardYard(health);
        var item = PickupAt(player.Transform.Position + new Vector3(0f, 1f, 0f));
        item.AddComponent<HealthItem>().HealthFill = pickup;

        StepSeconds(0.1f);

        Assert.Equal(after, PlayerHealth.Instance!.HealthBar!.FillAmount, 3);
        Assert.False(item.IsAlive());
    }

    [Fact]
    public void APickupCarryingHealthAndAmmunitionAppliesBothAndGoes()
    {
        var board = SoundBoard();
        var player = StandardYard(0.5f);
        var item = PickupAt(player.Transform.Position + new Vector3(0f, 1f, 0f));
        item.AddComponent<HealthItem>();
        item.AddComponent<AmmoItem>();

        StepSeconds(0.1f);

        Assert.Equal(1f, PlayerHealth.Instance!.HealthBar!.FillAmount);
        Assert.False(item.IsAlive());
        var sounds = Playing(board.audioSource).Select(p => p.Clip).ToList();
        // Both sounds prove that both components acted on the one contact, although the object is
        // gone afterwards.
        Assert.Equal(["HealthPickupSound", "AmmoPickupSound"], sounds);
    }

    /// <summary>
    /// The limit of 0.4 is inclusive: a bar at exactly 0.4 gets the offer and 0.41 does not.
    /// </summary>
    [Theory]
    [InlineData(0.4f, true)]
    [InlineData(0.41f, false)]
    public void LowHealthOffersTheHealthVideoInsteadOfTheAmmunitionOne(float health, bool offered)
    {
        StandardYard(health);
        var buttons = ButtonController.Instance!;
        // The ammunition offer is switched on first, so that the low-health row can see it being
        // taken away.
        buttons.WatchAddButtonObj!.SetActive(true);

        Step();

        Assert.Equal(offered, buttons.EarnHealthButtonObj!.ActiveSelf);
        Assert.Equal(!offered, buttons.WatchAddButtonObj.ActiveSelf);
    }

    [Fact]
    public void TheSlowTimeChargeRunsOutAndEndsSlowTime()
    {
        StandardYard();
        var buttons = ButtonController.Instance!;
        buttons.TImeSlowButtonPressed = true;
        buttons.TimeSlowFunction();
        // The charge image is found by position as the second child, so the order of the button's
        // children matters.
        var charge = buttons.TimeButtonObj!.Transform.GetChild(1).GetComponent<Ferngate.Engine.UI.Image>()!;
        // A nearly empty charge runs out within the test, yet it must outlast the single step
        // below.
        charge.FillAmount = 0.01f;

        Step();
        Assert.True(charge.GameObject.ActiveSelf);
        Assert.Equal(0.3f, Time.TimeScale);

        StepSeconds(1.5f);
        Assert.Equal((1f, false, false), (Time.TimeScale, buttons.TimeSlow, buttons.TImeSlowButtonPressed));
        // The charge ends refilled and hidden, ready for the next use.
        Assert.Equal((1f, false), (charge.FillAmount, charge.GameObject.ActiveSelf));
    }

    /// <summary>
    /// The collider is a trigger, so the player overlaps the item and is not blocked by it; the
    /// caller adds what the item gives.
    /// </summary>
    private static GameObject PickupAt(Vector3 position)
    {
        var item = new GameObject("Pickup");
        item.Transform.Position = position;
        item.AddComponent<BoxCollider>().IsTrigger = true;
        return item;
    }

    internal static SoundEffectsHelper SoundBoard()
    {
        var go = new GameObject("Sound Board");
        var source = go.AddComponent<AudioSource>();
        // The source must not play by itself, or it could add to the sounds a test lists. Clips
        // are named after their fields so that tests can compare names.
        source.PlayOnAwake = false;
        var board = go.AddComponent<SoundEffectsHelper>();
        board.audioSource = source;
        board.HealthPickupSound = Clip("HealthPickupSound", 2f);
        board.AmmoPickupSound = Clip("AmmoPickupSound", 2f);
        board.PlayerDieSound = Clip("PlayerDieSound", 2f);
        return board;
    }
}
