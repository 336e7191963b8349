/*
 * Checks the desktop character in two ways: static calculations are compared with worked numbers,
 * and small scenes are stepped to see the same rules act over frames. The bullet tests share three
 * helpers: Block makes a tagged target, Template an inactive bullet with a named impact per tag,
 * and Gun a firearm that shoots it along +Z. The second class builds a humanoid model with an
 * animator controller from the repository data and checks where its feet are placed.
 */
using System.Numerics;
using Ferngate.Engine;
using Ferngate.Game.DesktopCharacter;

namespace Ferngate.Game.Tests;

/// <summary>The desktop character's turn and lean, its bullets, its ragdoll and its animated model on small scenes.</summary>
public sealed class DesktopCharacterTests : GameTest
{
    /// <summary>
    /// Turns +Z about the vertical axis, so 0 is +Z and 90 is +X.
    /// </summary>
    private static Vector3 Heading(float degrees) => Vector3.Transform(Vector3.UnitZ, Quat.Euler(0f, degrees, 0f));

    /// <summary>
    /// The turn has the opposite sign of the heading: 20° stays below the clamp and gives -20,
    /// while 90° is cut to -30. The lean is the turn times half the share of sprint speed, so
    /// sprinting gives -15 and walking about -4.39.
    /// </summary>
    [Theory]
    // Sprinting while turning 90° right leans by half the clamped 30°.
    [InlineData(90f, InputManager.SprintSpeed, -30f, -15f)]
    [InlineData(-90f, InputManager.SprintSpeed, 30f, 15f)]
    // Walking leans by 0.5 × 1.522809 / 5.204679 of the turn.
    [InlineData(90f, InputManager.WalkSpeed, -30f, -30f * 0.5f * InputManager.WalkSpeed / InputManager.SprintSpeed)]
    [InlineData(20f, InputManager.SprintSpeed, -20f, -10f)]
    [InlineData(0f, InputManager.SprintSpeed, 0f, 0f)]
    // A guard's input leaves the vertical at 0: no lean at all.
    [InlineData(90f, 0f, -30f, 0f)]
    public void TheTurnIsClampedAndTheLeanGrowsWithTheForwardInput(float desired, float vertical, float turn, float lean)
    {
        var angle = Character.TurnAngle(Vector3.UnitZ, Heading(desired));

        Assert.Equal(turn, angle, 3);
        Assert.Equal(lean, Character.LeanAngle(angle, vertical), 3);
    }

    /// <summary>
    /// The factor falls from 1 straight ahead to 0.2 directly behind, and a quarter turn lies
    /// halfway at 0.6.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(180f, 0.2f)]
    [InlineData(90f, 0.6f)]
    public void AFreeTurnIsSlowerTheFurtherBehindTheDirectionLies(float desired, float smoothness) =>
        Assert.Equal(smoothness, Character.FreeTurnSmoothness(Vector3.UnitZ, Heading(desired)), 3);

    [Fact]
    public void TheBodyTurnsTowardTheViewAndLeansIntoASprint()
    {
        var body = new GameObject("Body");
        var input = body.AddComponent<InputManager>();
        // The AI flag keeps the component from reading keys, so the vertical and isMove values set
        // below survive the step.
        input.isAI = true;
        var character = body.AddComponent<Character>();
        var view = new GameObject("Main Camera") { Tag = "MainCamera" };
        view.AddComponent<Camera>();
        // The camera looks along +X, which is the direction the body must have reached at the end.
        view.Transform.Rotation = Quat.Euler(0f, 90f, 0f);
        Runtime.Step(1);
        input.vertical = InputManager.SprintSpeed;
        input.isMove = true;
        Runtime.Step(1);

        var roll = Quat.ToEuler(body.Transform.Rotation).Z;
        // Euler angles may come back as 350 instead of -10, so values above 180 are shifted by a
        // full turn. After a single frame the lean must have begun, and it may not exceed the 15°
        // of a full sprint lean.
        Assert.InRange(roll > 180f ? roll - 360f : roll, -15f, -0.5f);
        Runtime.StepSeconds(3f);
        Assert.Equal(1f, Vector3.Dot(body.Transform.Forward, Vector3.UnitX), 2);
        Assert.False(float.IsNaN(character.horizontalForward.X));
    }

    private static GameObject Block(string name, string tag, Vector3 at)
    {
        var block = new GameObject(name) { Tag = tag };
        block.Transform.Position = at;
        // The box is 0.5 deep, so a block at z = 10 has its front face at 9.75, where a bullet
        // from the origin meets it.
        block.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 0.5f);
        return block;
    }

    /// <summary>A bullet template with one impact template per tag, each named for it.</summary>
    private static Bullet Template()
    {
        // The bullet and its impacts are left inactive, so they serve as patterns to copy and do
        // not act in the scene. The impact names matter: tests recognise a mark by the start of
        // its name.
        var template = new GameObject("Bullet");
        var bullet = template.AddComponent<Bullet>();
        GameObject Impact(string name)
        {
            var impact = new GameObject(name);
            impact.SetActive(false);
            return impact;
        }
        bullet.hitPointConcrete = Impact("concrete hole");
        bullet.hitPointMetal = Impact("metal spark");
        bullet.hitPointWood = Impact("wood chip");
        bullet.hitPointDirt = Impact("dirt puff");
        bullet.hitPointMeat = Impact("meat wound");
        bullet.hitPointEmpty = Impact("plain mark");
        template.SetActive(false);
        return bullet;
    }

    private static Firearm Gun(Bullet template)
    {
        var gun = new GameObject("Gun").AddComponent<Firearm>();
        gun.bullet = template.GameObject;
        // At 200 units a second the 10 units to a target take 0.05 seconds, well inside the 0.2
        // seconds the tests step.
        gun.muzzleVelocity = 200f;
        gun.roundsCount = 5;
        return gun;
    }

    [Theory]
    [InlineData("concrete", "concrete hole")]
    [InlineData("metal", "metal spark")]
    [InlineData("wood", "wood chip")]
    [InlineData("dirt", "dirt puff")]
    [InlineData("meat", "meat wound")]
    [InlineData("Untagged", "plain mark")]
    public void ABulletLeavesTheImpactOfTheTagItHitsUnderTheHitObject(string tag, string impact)
    {
        var target = Block("Target", tag, new Vector3(0f, 0f, 10f));
        var gun = Gun(Template());
        Runtime.Step(1);
        var shot = gun.Fire()!;
        Assert.Equal(4, gun.roundsCount);
        Runtime.StepSeconds(0.2f);

        Assert.True(shot.IsDestroyed);
        // GetComponentsInChildren also returns the target's own transform, so that one is left out
        // before exactly one mark is demanded.
        var mark = Assert.Single(target.Transform.GetComponentsInChildren<Transform>(), t => t != target.Transform);
        Assert.StartsWith(impact, mark.GameObject.Name, StringComparison.Ordinal);
        Assert.Equal(9.75f, mark.Position.Z, 2);
    }

    /// <summary>
    /// Two blocks with the same tag, only one with a BodyPartAlive. The part takes 34 from a health
    /// of 100 and leaves 66, while the plain block still gets its wound mark but changes no health.
    /// </summary>
    [Fact]
    public void AMeatHitTakesThePartsDamageAndMeatWithoutAPartTakesNone()
    {
        var ragdollObject = new GameObject("Target");
        var ragdoll = ragdollObject.AddComponent<CharacterRagdollController>();
        var partObject = Block("Chest", "meat", new Vector3(0f, 0f, 10f));
        var part = partObject.AddComponent<BodyPartAlive>();
        part.damage = 34f;
        part.ragdoll = ragdoll;
        var plain = Block("Plain meat", "meat", new Vector3(0f, 0f, 10f));
        plain.Transform.Position = new Vector3(5f, 0f, 10f);
        var gun = Gun(Template());
        Runtime.Step(1);

        gun.Fire();
        // The gun moves sideways between the shots, so each bullet flies at its own block.
        gun.Transform.Position = new Vector3(5f, 0f, 0f);
        gun.Fire();
        Runtime.StepSeconds(0.2f);

        Assert.Equal(66f, ragdoll.health);
        Assert.Single(plain.Transform.GetComponentsInChildren<Transform>(), t => t.GameObject.Name.StartsWith("meat wound", StringComparison.Ordinal));
    }

    /// <summary>
    /// Slow and high up, the bullet meets nothing and lives its full time. It is still there after
    /// 2.4 seconds and gone after 2.6, which brackets the lifetime of 2.5.
    /// </summary>
    [Fact]
    public void ABulletFallsFasterThanAFreeFallAndIsGoneAfterTwoAndAHalfSeconds()
    {
        var gun = Gun(Template());
        gun.muzzleVelocity = 10f;
        gun.Transform.Position = new Vector3(0f, 100f, 0f);
        Runtime.Step(1);
        var shot = gun.Fire()!;
        Runtime.StepSeconds(1f);

        // Free fall would have taken 4.9 m; taking the whole drop again every frame takes far more.
        var fallen = 100f - shot.Transform.Position.Y;
        Assert.True(fallen > 4.9f * 10f, $"fell {fallen} m");
        Assert.Equal(shot.m * shot.bulletVelocity.LengthSquared() / 2f, shot.kineticEnergy, 2);
        // The drop is half of gravity times time squared: 0.5 × 9.8 × 4 = 19.6.
        Assert.Equal(0.5f * 9.8f * 4f, Bullet.Drop(9.8f, 2f), 4);
        Runtime.StepSeconds(1.4f);
        Assert.False(shot.IsDestroyed);
        Runtime.StepSeconds(0.2f);
        Assert.True(shot.IsDestroyed);
    }

    /// <summary>
    /// With the time scale at 0 a frame takes no time, so a speed worked out as distance over time
    /// would divide by zero. The bullet, the ragdoll and the body part have to keep finite values
    /// instead.
    /// </summary>
    [Fact]
    public void APausedFrameGivesNoInfinityOrNaN()
    {
        var gun = Gun(Template());
        Runtime.Step(1);
        var shot = gun.Fire()!;
        var ragdoll = new GameObject("Target").AddComponent<CharacterRagdollController>();
        var part = new GameObject("Part").AddComponent<BodyPartAlive>();
        Runtime.Step(2);
        var before = shot.bulletVelocity;

        Time.TimeScale = 0f;
        Runtime.Step(3);
        Time.TimeScale = 1f;

        Assert.Equal(before, shot.bulletVelocity);
        Assert.True(float.IsFinite(shot.kineticEnergy));
        Assert.True(float.IsFinite(ragdoll.velocity.X) && float.IsFinite(part.velocity.X));
        var last = new Vector3(1f, 2f, 3f);
        var oldpos = Vector3.Zero;
        // The position moved from zero to one, but with a time of 0 Measure returns the last
        // velocity handed to it.
        Assert.Equal(last, CharacterRagdollController.Measure(Vector3.One, ref oldpos, 0f, last));
    }

    /// <summary>
    /// Death takes two frames: the first only raises killTrigger with the character still alive,
    /// and the second acts on it. Exactly 0 is not below zero, so it survives.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(-0.1f, true)]
    public void HealthBelowZeroKillsOnTheNextPass(float health, bool dies)
    {
        var ragdoll = new GameObject("Target").AddComponent<CharacterRagdollController>();
        Runtime.Step(1);
        ragdoll.health = health;
        Runtime.Step(1);
        Assert.True(ragdoll.isAlive);
        Assert.Equal(dies, ragdoll.killTrigger);
        Runtime.Step(1);
        Assert.Equal(!dies, ragdoll.isAlive);
    }

    /// <summary>
    /// At most one round carries over: 3 left with a capacity of 30 gives 31, not 33, and an empty
    /// gun gets just 30.
    /// </summary>
    [Theory]
    [InlineData(3, 30, 31)]
    [InlineData(0, 30, 30)]
    [InlineData(1, 12, 13)]
    public void AReloadKeepsTheChamberedRound(int left, int capacity, int after) =>
        Assert.Equal(after, WeaponsController.Reloaded(left, capacity));

    [Fact]
    public void ALookAtFadeStartsFromWhereTheWeightIsEachFrame()
    {
        var model = new GameObject("Model");
        var movement = model.AddComponent<AnimatorMovement>();
        Runtime.Step(1);
        movement.lookAtDownTrigger = true;
        Runtime.Step(1);
        Assert.False(movement.lookAtDownTrigger);
        var seen = new List<float>();
        for (var i = 0; i < 70; i++)
        {
            seen.Add(movement.lookAtWeight);
            Runtime.Step(1);
        }

        // Pairs each weight with its successor, so a single rise anywhere in the fade fails the
        // test.
        Assert.True(seen.Zip(seen.Skip(1)).All(p => p.Second <= p.First));
        // Each frame takes the share p of what is left, so the weight is nearly gone well before the second ends.
        Assert.True(seen[30] < 0.01f, $"after half a second {seen[30]}");
        // Seventy frames are more than a second, and by then the weight must be exactly 0, not
        // merely close to it.
        Assert.Equal(0f, movement.lookAtWeight);
    }
}

/// <summary>The desktop character's animated model: feet on the ground and its events.</summary>
public sealed class DesktopCharacterModelTests : GameTest
{
    private readonly Character character;
    private readonly AnimatorMovement movement;

    /// <summary>
    /// The repository data has to be in place before the controller is loaded from Resources. The
    /// AI flag keeps the body from reading keys, and the foot offset lifts each foot 0.1 above the
    /// ground it finds.
    /// </summary>
    public DesktopCharacterModelTests()
    {
        UseRepositoryData();
        var body = new GameObject("Body");
        body.AddComponent<InputManager>().isAI = true;
        character = body.AddComponent<Character>();
        character.footOffset = new Vector3(0f, 0.1f, 0f);
        var model = HumanoidRig.Build("Model");
        model.GetComponent<Animator>()!.RuntimeAnimatorController = Resources.Load<RuntimeAnimatorController>("animators/desktop_character");
        movement = model.AddComponent<AnimatorMovement>();
        character.animator = model.GetComponent<Animator>();
    }

    [Theory]
    [InlineData(-0.3f, true)]
    [InlineData(-1.5f, false)]
    public void AFootStandsOnTheGroundBelowAndKeepsItsPoseOverADeepGap(float groundTop, bool placed)
    {
        var ground = new GameObject("Ground");
        ground.AddComponent<BoxCollider>().Size = new Vector3(4f, 1f, 4f);
        // The box is 1 high, so its centre lies half a unit below the wanted top.
        ground.Transform.Position = new Vector3(0f, groundTop - 0.5f, 0f);
        Runtime.Step(3);

        var foot = character.animator!.GetBoneTransform(HumanBodyBones.LeftFoot)!.Position;
        if (placed)
        {
            // With the ground at -0.3 the offset puts the foot at -0.2.
            Assert.Equal(groundTop + 0.1f, movement.footPosL.Y, 2);
        }
        else
        {
            // With the ground at -1.5 the foot must stay above -0.5, so it was not pulled down
            // into the gap.
            Assert.True(movement.footPosL.Y > groundTop + 1f, $"the foot at {movement.footPosL} stays near its pose at {foot}");
        }
        Assert.Equal(1f, movement.leftFootWeight);
    }
}
