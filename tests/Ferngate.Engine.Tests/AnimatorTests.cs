/*
 * Checks the Animator with controllers written as JSON: blend trees, transitions, triggers,
 * layers, state behaviours, clip events, load errors and the humanoid rig. Make builds a fresh rig
 * and animator for the shared Machine text, while tests that need another graph write their own.
 * Clips mostly hold a bone at a fixed x, so a bone's position reveals the blend weights. Some
 * tests drive the animator with Update to control each time step exactly, others step the whole
 * runtime. In both cases parameters or Play calls come first, and the next update acts on them.
 */
using System.Numerics;

namespace Ferngate.Engine.Tests;

public sealed class AnimatorTests : EngineTest
{
    /// <summary>
    /// Arm x is 0, 10 or 20 by clip, so a blend can be read from one number. B lasts 2 s where the
    /// others last 1 s, which tells normalized time from seconds. The clips are static and shared
    /// by the tests, so none may change them.
    /// </summary>
    private static readonly AnimationClip A = AnimationFixtures.Hold("a", 0f, length: 1f);
    private static readonly AnimationClip B = AnimationFixtures.Hold("b", 10f, length: 2f);
    private static readonly AnimationClip C = AnimationFixtures.Hold("c", 20f, handX: 5f, length: 1f);

    /// <summary>
    /// Play starts in A. Go leads to B and Jump to C at once, since their duration is 0, and B goes
    /// back to A at half its length without a condition. Nothing leads to Mix, so tests enter it
    /// with Play. The Hands layer starts at weight 0 and touches only Hand, although its clip also
    /// moves the arm.
    /// </summary>
    private const string Machine = """
        {
          "parameters": [
            { "name": "Blend", "type": "float" },
            { "name": "Go", "type": "bool" },
            { "name": "Jump", "type": "trigger" },
            { "name": "Mode", "type": "int", "default": 2 }
          ],
          "layers": [
            {
              "name": "Base",
              "states": [
                { "name": "A", "clip": "a", "tag": "Calm",
                  "transitions": [
                    { "to": "B", "when": ["Go"], "duration": 0 },
                    { "to": "C", "when": ["Jump"], "duration": 0 }
                  ] },
                { "name": "B", "clip": "b",
                  "transitions": [ { "to": "A", "exitTime": 0.5, "duration": 0 } ] },
                { "name": "C", "clip": "c" },
                { "name": "Mix", "blend": { "type": "1d", "parameter": "Blend",
                    "motions": [ { "clip": "a", "threshold": 0 }, { "clip": "b", "threshold": 1 } ] } }
              ]
            },
            {
              "name": "Hands",
              "weight": 0,
              "mask": ["Hand"],
              "states": [ { "name": "Grip", "clip": "c" } ]
            }
          ]
        }
        """;

    private static (GameObject Rig, Animator Animator) Make()
    {
        var rig = AnimationFixtures.Rig();
        return (rig, AnimationFixtures.Animate(rig, AnimationFixtures.Controller(Machine, A, B, C)));
    }

    private static float ArmX(GameObject rig) => rig.Transform.Find("Arm")!.LocalPosition.X;

    private static float HandX(GameObject rig) => rig.Transform.Find("Arm/Hand")!.LocalPosition.X;

    /// <summary>
    /// Blend 0.25 lies a quarter of the way between the thresholds 0 and 1, so x is 0.75 × 0 + 0.25
    /// × 10 = 2.5. A value of 3 is beyond the last threshold and gives that motion alone.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 2.5f)]
    [InlineData(1f, 10f)]
    [InlineData(3f, 10f)]
    public void BlendTreeWeighsClipsByParameter(float blend, float armX)
    {
        var (rig, animator) = Make();
        animator.Play("Mix");
        animator.SetFloat("Blend", blend);
        animator.Update(0.1f);
        Assert.Equal(armX, ArmX(rig), 3);
    }

    [Fact]
    public void CrossFadeBlendsOverItsDuration()
    {
        var (rig, animator) = Make();
        animator.Update(0.1f);
        animator.CrossFadeInFixedTime("B", 1f);
        // A step of zero seconds takes up the request without using any of the fade, so the next
        // 0.5 s is exactly half of it and x is 5.
        animator.Update(0f);
        Assert.True(animator.IsInTransition(0));
        animator.Update(0.5f);
        Assert.Equal(5f, ArmX(rig), 3);
        Assert.True(animator.GetNextAnimatorStateInfo(0).IsName("B"));
        // In total 1.1 s of a 1 s fade: B turns from the next state into the current one.
        animator.Update(0.6f);
        Assert.False(animator.IsInTransition(0));
        // IsName accepts the bare state name, as above, and also the name with its layer in front.
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Base.B"));
        Assert.Equal(10f, ArmX(rig), 3);
    }

    [Fact]
    public void TransitionsWaitForConditionsAndExitTime()
    {
        var (_, animator) = Make();
        animator.Update(0.1f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsTag("Calm"));
        animator.Update(0.1f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("A"));

        animator.SetBool("Go", true);
        // The transition has no duration, so B is already current after the update that saw Go.
        animator.Update(0.1f);
        var info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("B"));
        Assert.Equal(2f, info.Length);
        // Go must be off before B returns to A, or A would leave for B again.
        animator.SetBool("Go", false);

        // B leaves at half its 2 s length.
        animator.Update(0.9f);
        // 0.9 s is still short of the 1 s exit point; the next 0.2 s passes it.
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("B"));
        animator.Update(0.2f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("A"));
    }

    [Fact]
    public void TriggersAreConsumedByTheTransitionThatUsesThem()
    {
        var (_, animator) = Make();
        animator.SetTrigger("Jump");
        // A trigger can be read like a bool, which shows whether it is still waiting.
        Assert.True(animator.GetBool("Jump"));
        animator.Update(0.1f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("C"));
        Assert.False(animator.GetBool("Jump"));

        // C has no transition that reads it: the trigger waits.
        animator.SetTrigger("Jump");
        animator.Update(0.1f);
        Assert.True(animator.GetBool("Jump"));
        animator.ResetTrigger("Jump");
        Assert.False(animator.GetBool("Jump"));
    }

    [Fact]
    public void ParametersReadBackAndUnknownOnesWarnOnce()
    {
        var (_, animator) = Make();
        Assert.Equal(2, animator.GetInteger("Mode"));
        // The hash stands for the same parameter as the name, so a value set by one is read by the
        // other. Before this the parameter had its default of 2 from the JSON.
        animator.SetInteger(Animator.StringToHash("Mode"), 7);
        Assert.Equal(7, animator.GetInteger("Mode"));
        // This form moves towards the target with a damping time of 0.1 s over a 0.05 s step. The
        // check asks only that the value has left 0 and not yet arrived at 1.
        animator.SetFloat("Blend", 1f, 0.1f, 0.05f);
        Assert.InRange(animator.GetFloat("Blend"), 0.1f, 0.9f);
        animator.SetFloat("Nope", 1f);
        // Two writes and then a read of an unknown name must give a single warning, or a caller
        // doing this each frame would flood the log. The read gives 0.
        animator.SetFloat("Nope", 2f);
        Assert.Equal(0f, animator.GetFloat("Nope"));
        Assert.Single(Warnings, w => w.Contains("'Nope'"));
    }

    [Fact]
    public void PlayByNameRestartsAnotherStateButContinuesTheCurrentOne()
    {
        var (_, animator) = Make();
        animator.Play("C");
        // The zero-length update enters C at time 0, so the 0.25 s that follows shows up in full.
        animator.Update(0f);
        animator.Update(0.25f);
        Assert.Equal(0.25f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 3);

        // C is already playing and no time is given, so it runs on from 0.25 to 0.5.
        animator.Play("C");
        animator.Update(0.25f);
        Assert.Equal(0.5f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 3);

        // An explicit start time forces a restart. The update that carries it out puts the state
        // at 0 and does not add its own 0.25 s.
        animator.Play("C", 0, 0f);
        animator.Update(0.25f);
        Assert.Equal(0f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 3);

        // Another state starts from the beginning without being given a time, again reading 0
        // after the update that enters it.
        animator.Play("A");
        animator.Update(0.3f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("A"));
        Assert.Equal(0f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 3);
    }

    [Fact]
    public void LayerWeightBlendsOnlyTheMaskedBones()
    {
        var (rig, animator) = Make();
        Assert.Equal(2, animator.LayerCount);
        Assert.Equal(0f, animator.GetLayerWeight(1));
        animator.Update(0.1f);
        Assert.Equal(0f, HandX(rig), 3);

        // The base layer holds the hand at 0 and Grip at 5, so half weight gives 2.5. The arm
        // stays at 0 although Grip's clip puts it at 20, because the mask leaves it out.
        animator.SetLayerWeight(1, 0.5f);
        animator.Update(0.1f);
        Assert.Equal(0.5f, animator.GetLayerWeight(1));
        Assert.Equal(2.5f, HandX(rig), 3);
        Assert.Equal(0f, ArmX(rig), 3);

        // The base layer's weight is fixed at 1, so setting it has no effect.
        animator.SetLayerWeight(0, 0.1f);
        Assert.Equal(1f, animator.GetLayerWeight(0));
    }

    [Fact]
    public void AdditiveLayersAddTheirChangeFromTheFirstFrame()
    {
        // After 0.5 s the lean stands at 6, which is 1 more than its first frame. Half of that is
        // added to B's 10. Adding the pose itself at half weight would give 13.
        var lean = AnimationClipLoader.Parse("clip lean\nlength 1\ntrack Arm position\n0 5 1 0\n1 7 1 0", "lean.clip");
        var controller = AnimationFixtures.Controller("""
            {
              "layers": [
                { "states": [ { "name": "B", "clip": "b" } ] },
                { "name": "Lean", "weight": 0.5, "blending": "additive", "states": [ { "name": "Lean", "clip": "lean" } ] }
              ]
            }
            """, B, lean);
        var rig = AnimationFixtures.Rig();
        var animator = AnimationFixtures.Animate(rig, controller);
        animator.Update(0.5f);
        // B holds x = 10; the lean has moved 1 from its start, at half weight.
        Assert.Equal(10.5f, ArmX(rig), 3);
    }

    [Fact]
    public void TransitionsWithAnInterruptionSourceCanBeCutShort()
    {
        var controller = AnimationFixtures.Controller("""
            {
              "parameters": [ { "name": "Go", "type": "bool" }, { "name": "Jump", "type": "trigger" }, { "name": "Pace", "type": "float", "default": 2 } ],
              "layers": [ { "states": [
                { "name": "A", "clip": "a", "speedParameter": "Pace",
                  "transitions": [ { "to": "B", "when": ["Go"], "duration": 1, "fixedDuration": true, "interruption": "source" } ] },
                { "name": "B", "clip": "b" },
                { "name": "C", "clip": "c" }
              ],
              "anyState": [ { "to": "C", "when": ["Jump"], "duration": 0 } ] } ]
            }
            """, A, B, C);
        var animator = AnimationFixtures.Animate(AnimationFixtures.Rig(), controller);
        animator.Update(0.1f);
        // Pace defaults to 2, so 0.1 s moves A on by 0.2 of its 1 s clip, and the length reported
        // is the 0.5 s it takes to play at that speed.
        Assert.Equal(0.2f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 3);
        Assert.Equal(0.5f, animator.GetCurrentAnimatorStateInfo(0).Length, 3);
        animator.SetBool("Go", true);
        // Begins the 1 s fade to B. Little of it is over when Jump is set, so it can end on the
        // next update only by being cut short.
        animator.Update(0.1f);
        Assert.True(animator.IsInTransition(0));
        animator.SetTrigger("Jump");
        // The any-state transition has no duration, so C becomes current within this update and B
        // is never reached.
        animator.Update(0.1f);
        Assert.False(animator.IsInTransition(0));
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("C"));
    }

    [Fact]
    public void StateBehavioursRunEnterUpdateExitAroundATransition()
    {
        // Behaviours in the JSON are found by type name, so their assembly has to be registered
        // before the controller is parsed. State A uses the short name and B the full one, and
        // both must resolve.
        AnimationTypes.RegisterAssembly(typeof(RecordingStateBehaviour).Assembly);
        RecordingStateBehaviour.Log.Clear();
        var controller = AnimationFixtures.Controller("""
            {
              "parameters": [ { "name": "Go", "type": "bool" } ],
              "layers": [ { "states": [
                { "name": "A", "clip": "a",
                  "behaviours": [ { "type": "RecordingStateBehaviour", "fields": { "label": "A" } } ],
                  "transitions": [ { "to": "B", "when": ["Go"], "duration": 0.5, "fixedDuration": true } ] },
                { "name": "B", "clip": "b",
                  "behaviours": [ { "type": "Ferngate.Engine.Tests.RecordingStateBehaviour", "fields": { "label": "B" } } ] }
              ] } ]
            }
            """, A, B);
        var animator = AnimationFixtures.Animate(AnimationFixtures.Rig(), controller);
        animator.Update(0.1f);
        animator.Update(0.1f);
        animator.SetBool("Go", true);
        // Starts the 0.5 s transition. The two steps of 0.3 s after it pass its end on the second,
        // and the last step then runs B alone.
        animator.Update(0.1f);
        animator.Update(0.3f);
        animator.Update(0.3f);
        animator.Update(0.1f);
        // By update: enter A; update A; enter B, update A; update A, update B; exit A, update B;
        // update B. A state gets no update in the step that enters it, both states are updated
        // during the fade, and the old one exits before the new one's update.
        Assert.Equal(
            ["enter A", "update A", "enter B", "update A", "update A", "update B", "exit A", "update B", "update B"],
            RecordingStateBehaviour.Log);
        // The behaviours come in the order of their states, so index 1 belongs to B and has the
        // label from its "fields" object.
        Assert.Equal("B", animator.GetBehaviours<RecordingStateBehaviour>()[1].label);
    }

    /// <summary>
    /// The clip loops every second with its event at 0.5. The first three rows add up to 3.2 s in
    /// 32, 4 or 1 steps and pass 0.5, 1.5 and 2.5, so the step size must not change the count. A
    /// single step of 3.5 s lands right on the fourth, which counts.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 32, 3)]
    [InlineData(0.8f, 4, 3)]
    [InlineData(3.2f, 1, 3)]
    [InlineData(3.5f, 1, 4)]
    public void AnEventFiresOncePerPassEvenWhenAFrameSkipsIt(float dt, int frames, int expected)
    {
        var clip = AnimationFixtures.Hold("e", 0f, extra: "event 0.5 Step");
        var controller = AnimationFixtures.Controller("""{ "layers": [ { "states": [ { "name": "E", "clip": "e" } ] } ] }""", clip);
        var rig = AnimationFixtures.Rig();
        var receiver = rig.AddComponent<EventReceiver>();
        var animator = AnimationFixtures.Animate(rig, controller);
        for (var i = 0; i < frames; i++)
        {
            animator.Update(dt);
        }
        Assert.Equal(expected, receiver.Calls.Count);
    }

    [Fact]
    public void EventsPassTheirArgumentAndUnknownNamesWarnOnce()
    {
        // The event at time 0 must fire on the first pass as well as after each loop. Nothing on
        // the receiver is called Missing, so that event can only produce a warning.
        var clip = AnimationFixtures.Hold("e", 0f, extra: "event 0 Say \"hi\"\nevent 0.2 Count 4\nevent 0.3 Scale 2.5\nevent 0.4 Missing");
        var controller = AnimationFixtures.Controller("""{ "layers": [ { "states": [ { "name": "E", "clip": "e" } ] } ] }""", clip);
        var rig = AnimationFixtures.Rig();
        var receiver = rig.AddComponent<EventReceiver>();
        AnimationFixtures.Animate(rig, controller);
        // Covers two full passes and the start of a third, so only the event at 0 comes a third
        // time. Missing is met twice but must warn once.
        Runtime.StepSeconds(2.05f, 0.05f);
        Assert.Equal(["Say hi", "Count 4", "Scale 2.5", "Say hi", "Count 4", "Scale 2.5", "Say hi"], receiver.Calls);
        Assert.Single(Warnings, w => w.Contains("'Missing'"));
    }

    [Fact]
    public void DisabledAnimatorsStandStillAndRestartWhenEnabled()
    {
        var (_, animator) = Make();
        animator.SetBool("Go", true);
        Runtime.Step(3);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("B"));
        animator.Enabled = false;
        var before = animator.GetCurrentAnimatorStateInfo(0).NormalizedTime;
        // Runtime steps must not move a disabled animator, so the normalized time is compared
        // exactly.
        Runtime.Step(3);
        Assert.Equal(before, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime);
        // Enabling resets at once, with no step in between: the layer is back in its first state
        // and Go has its default again. A caller has to set its parameters anew after this.
        animator.Enabled = true;
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("A"));
        Assert.False(animator.GetBool("Go"));
    }

    /// <summary>
    /// Each fragment is the JSON path of the faulty field or the words of the rule it breaks.
    /// Misspelt keys such as "spead" and "lable" are errors and are not skipped. A bool parameter
    /// cannot take a greater-than test, a transition needs a condition or an exit time, and a
    /// behaviour type must be one that the registry knows. Broken JSON is reported with the same
    /// exception type.
    /// </summary>
    [Theory]
    [InlineData("""{ "layers": [ { "states": [ { "name": "A", "clip": "zzz" } ] } ] }""", "layers[0].states[0].clip")]
    [InlineData("""{ "layers": [ { "states": [ { "name": "A", "clip": "a", "transitions": [ { "to": "Q", "when": ["X"] } ] } ] } ] }""", "unknown state 'Q'")]
    [InlineData("""{ "parameters": [ { "name": "X", "type": "bool" } ], "layers": [ { "states": [ { "name": "A", "clip": "a", "transitions": [ { "to": "A", "when": ["X > 2"] } ] } ] } ] }""", "Greater test")]
    [InlineData("""{ "layers": [ { "states": [ { "name": "A", "clip": "a", "behaviours": [ { "type": "System.IO.File" } ] } ] } ] }""", "layers[0].states[0].behaviours[0].type")]
    [InlineData("""{ "layers": [ { "states": [ { "name": "A", "clip": "a", "spead": 2 } ] } ] }""", "layers[0].states[0].spead")]
    [InlineData("""{ "layers": [ { "states": [ { "name": "A", "clip": "a", "behaviours": [ { "type": "RecordingStateBehaviour", "fields": { "lable": "x" } } ] } ] } ] }""", "fields.lable")]
    [InlineData("""{ "layers": [ { "states": [ { "name": "A", "clip": "a", "transitions": [ { "to": "A" } ] } ] } ] }""", "neither conditions nor an exit time")]
    [InlineData("{ \"layers\": [ \n { \"states\": [ } ] }", "json")]
    public void BadControllersNameTheFileAndField(string json, string fragment)
    {
        AnimationTypes.RegisterAssembly(typeof(RecordingStateBehaviour).Assembly);
        // The resolver knows only clip "a", so the name "zzz" finds nothing and the loader must
        // point at the field that asked for it.
        var e = Assert.Throws<AnimationFormatException>(() => AnimatorControllerLoader.Parse(json, "data/animators/bad.json", AnimationFixtures.Resolver(A)));
        Assert.Equal("data/animators/bad.json", e.File);
        Assert.Contains(fragment, e.Message);
    }

    [Fact]
    public void HumanoidBonesAreFoundByTheAvatarEvenWhenTakenFromAnother()
    {
        var rig = HumanoidRig.Build("Soldier");
        var animator = rig.GetComponent<Animator>()!;
        Assert.Equal("mixamorig:Head", animator.GetBoneTransform(HumanBodyBones.Head)!.Name);
        Assert.Equal("mixamorig:RightArm", animator.GetBoneTransform(HumanBodyBones.RightUpperArm)!.Name);

        var host = new GameObject("Host");
        rig.Transform.SetParent(host.Transform);
        var hostAnimator = host.AddComponent<Animator>();
        // The rig now hangs below the host, but the host's own animator has no avatar yet, so it
        // finds no bones. Once it is given the rig's avatar it must return the very same transform
        // and not a copy.
        Assert.Null(hostAnimator.GetBoneTransform(HumanBodyBones.Head));
        hostAnimator.Avatar = animator.Avatar;
        Assert.Same(animator.GetBoneTransform(HumanBodyBones.Head), hostAnimator.GetBoneTransform(HumanBodyBones.Head));
    }

    [Fact]
    public void HumanoidLocomotionWalksAndDies()
    {
        var rig = HumanoidRig.Build("Soldier");
        var animator = rig.GetComponent<Animator>()!;
        // Uses the controller from the repository's data, so a change to that file or its clips
        // can fail this test.
        animator.RuntimeAnimatorController = AnimatorControllerLoader.Load(
            Path.Combine(AnimationFixtures.RepoRoot(), "data", "animators", "humanoid_locomotion.json"), "humanoid_locomotion");
        var leftLeg = animator.GetBoneTransform(HumanBodyBones.LeftUpperLeg)!;
        animator.SetFloat("Forward", 0.5f);
        Runtime.StepSeconds(0.1f);
        // A walking leg must have swung more than 5 degrees from rest within a tenth of a second.
        Assert.True(Quat.Angle(Quaternion.Identity, leftLeg.LocalRotation) > 5f);
        animator.SetBool("Dead", true);
        // Two seconds leave time for the change to the death state and for the body to sink, which
        // is seen in the height of the hips.
        Runtime.StepSeconds(2f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsTag("Dead"));
        Assert.True(animator.GetBoneTransform(HumanBodyBones.Hips)!.LocalPosition.Y < 0.3f);
        Assert.Empty(Warnings);
    }

    [Fact]
    public void BlendOfTwoTurnsFarFromRestLandsBetweenThem()
    {
        // Makes a clip that holds the arm at one yaw in degrees. The invariant culture keeps the
        // decimal point that the clip format needs.
        static AnimationClip Turn(string name, float yaw) => AnimationClipLoader.Parse($"""
            clip {name}
            length 1
            wrap loop
            track Arm rotation
            0 0 {yaw.ToString(System.Globalization.CultureInfo.InvariantCulture)} 0
            """, name + ".clip");
        const string json = """
            { "parameters": [ { "name": "Blend", "type": "float" } ],
              "layers": [ { "name": "Base", "states": [
                { "name": "Mix", "blend": { "type": "1d", "parameter": "Blend",
                    "motions": [ { "clip": "left", "threshold": 0 }, { "clip": "right", "threshold": 1 } ] } } ] } ] }
            """;
        var rig = AnimationFixtures.Rig();
        // 170 and 190 degrees lie 20 apart on either side of straight back, so their middle is
        // 180. Taking 190 as -170 and averaging the angles would give 0, straight ahead. The same
        // happens if each quaternion is first flipped to the side nearest the rest pose, since
        // their large parts then cancel out.
        var animator = AnimationFixtures.Animate(rig, AnimationFixtures.Controller(json, Turn("left", 170f), Turn("right", 190f)));
        animator.SetFloat("Blend", 0.5f);
        animator.Update(0.1f);

        // Turns the forward axis by the blended rotation. A dot product above 0.999 with the
        // backward axis allows an error of about 2.5 degrees.
        var forward = Vector3.Transform(Vector3.UnitZ, rig.Transform.Find("Arm")!.LocalRotation);
        Assert.True(Vector3.Dot(forward, -Vector3.UnitZ) > 0.999f, $"arm faces {forward}, not straight back");
    }
}
