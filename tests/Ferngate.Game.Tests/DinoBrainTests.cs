/*
 * Puts one or more dinosaurs and a player in an empty yard, steps the runtime and follows the
 * brain through its state names, scheduled calls and playing clips. Theory tables hold what
 * differs by species, and Species turns a species name into the matching flag on the Dino_AI.
 * Tests about bites start from Biter, which hands the dinosaur its target and skips the search,
 * while those about sight leave the target to be found. Bites are timed from the moment
 * DamagePlayer is scheduled, and the player's health is the fill of his health bar, from 1 down to
 * 0.
 */
using System.Numerics;
using Ferngate.Engine;

namespace Ferngate.Game.Tests;

/// <summary>The dinosaur brain: what each species does, its sight, its bites and their timing.</summary>
public sealed class DinoBrainTests : GameTest
{
    public static TheoryData<string, bool, bool, bool> SpeciesOnSight => new()
    {
        // species, chases the player, roars first, runs away
        { "Raptor", true, false, false },
        { "TRex", true, true, false },
        { "Carnotaurus", true, true, false },
        { "Compsognathus", true, false, false },
        { "Dilophosaurus", true, false, false },
        { "Dimetrodon", true, false, false },
        { "Herbivoures", false, false, true },
    };

    /// <summary>
    /// The time of a bite is the clip length less a lead that belongs to the species and the move.
    /// A raptor's snap lands at 1.2 - 0.7 = 0.5 seconds and its leap at 2.6 - 0.5 = 2.1, so
    /// changing a length here also moves the expected time.
    /// </summary>
    public static TheoryData<string, bool, string, float, float, float> Bites => new()
    {
        // species, leap first, clip, clip length, seconds until the bite lands, health taken
        { "Raptor", false, "Attack", 1.2f, 0.5f, 0.03f },
        { "Raptor", true, "JumpAtack", 2.6f, 2.1f, 0.03f },
        { "Dilophosaurus", false, "Attack", 1.2f, 0.8f, 0.03f },
        { "Dilophosaurus", true, "JumpAtack", 1.4f, 1.1f, 0.03f },
        { "Dimetrodon", false, "Attack", 1.2f, 0.7f, 0.03f },
        { "Dimetrodon", true, "JumpAtack", 1.4f, 0.9f, 0.03f },
        { "TRex", false, "Attack", 2.4f, 0.9f, 0.7f },
        { "TRex", true, "JumpAtack", 3f, 1f, 0.7f },
        { "Carnotaurus", false, "Attack", 1.2f, 1.1f, 0.7f },
        { "Compsognathus", false, "Attack", 0.6f, 0.5f, 0.03f },
    };

    /// <summary>
    /// The species name is also the name of a public field of Dino_AI, set by reflection, so a
    /// misspelled name fails with a null reference as the dinosaur is built. Only the T-Rex and the
    /// Carnotaurus are allowed to roar.
    /// </summary>
    private static Action<Dino_AI> Species(string flag) => ai =>
    {
        typeof(Dino_AI).GetField(flag)!.SetValue(ai, true);
        ai.CanRoar = flag is "TRex" or "Carnotaurus";
    };

    /// <summary>
    /// Starts a dinosaur two units from the player, already chasing him. Roaring is switched off
    /// after Species has set it, so no roar delays the bite, and tune runs last so that it can
    /// override the rest.
    /// </summary>
    private static (PlayerHealth Player, Dino_AI Ai) Biter(string species, float fill = 1f, Action<Dino_AI>? tune = null,
        params (string Name, float Length)[] clips)
    {
        DinoFixture.Yard();
        var player = DinoFixture.Player(new Vector3(0f, 0f, 2f), fill);
        var ai = DinoFixture.Dino(species, Vector3.Zero, ai =>
        {
            Species(species)(ai);
            ai.CanRoar = false;
            tune?.Invoke(ai);
        }, clips: clips);
        ai.target = player.Stats();
        ai.AI_States = "Chase";
        return (player, ai);
    }

    [Theory]
    [MemberData(nameof(SpeciesOnSight))]
    public void ASpeciesThatSeesThePlayerChasesRoarsOrRuns(string species, bool chases, bool roars, bool flees)
    {
        DinoFixture.Yard();
        var player = DinoFixture.Player(new Vector3(0f, 0f, 12f));
        var ai = DinoFixture.Dino(species, Vector3.Zero, Species(species));
        // States are collected on each frame, because a short one such as "Roar" would be missed
        // by looking only at the end.
        var visited = new HashSet<string>();
        var closest = float.MaxValue;
        for (var i = 0; i < 60 * 8; i++)
        {
            Runtime.Step(1);
            visited.Add(ai.AI_States);
            closest = MathF.Min(closest, Vector3.Distance(ai.Transform.Position, player.Transform.Position));
        }

        // Chasing counts only if the dinosaur also got to within half a unit of its stopping
        // distance; being in the state without arriving is not enough.
        Assert.Equal(chases, visited.Contains("Chase") && closest < ai.StoppingDistance + 0.5f);
        Assert.Equal(roars, visited.Contains("Roar"));
        Assert.Equal(flees, ai.AttackToPatrol);
        if (flees)
        {
            Assert.DoesNotContain("Attack", visited);
            // A species that flees must leave the bar full.
            Assert.Equal(1f, player.HealthBar!.FillAmount);
        }
    }

    [Fact]
    public void APackKeepsItsStoppingDistanceFromThePlayerAndApartFromEachOther()
    {
        DinoFixture.Yard();
        var player = DinoFixture.Player(Vector3.Zero);
        // As on the player prefab: the agents keep out of his capsule.
        player.GameObject.AddComponent<NavMeshObstacle>().Radius = 0.3f;
        var pack = Enumerable.Range(0, 4).Select(i =>
        {
            var angle = i * MathF.PI / 2f;
            // The four stand at quarter turns on a circle of radius 15, and the extra 180 degrees
            // make each face the centre. Number 1 is at x = 15 with a yaw of 270, looking back
            // along x.
            var ai = DinoFixture.Dino($"Raptor {i}", new Vector3(MathF.Sin(angle) * 15f, 0f, MathF.Cos(angle) * 15f), Species("Raptor"), yaw: i * 90f + 180f);
            ai.StoppingDistance = 2.2f;
            ai.runSpeed = 9f;
            return ai;
        }).ToArray();
        var closest = float.MaxValue;
        var closestPair = float.MaxValue;
        for (var i = 0; i < 60 * 10; i++)
        {
            Runtime.Step(1);
            foreach (var ai in pack)
            {
                var dd = Vector3.Distance(ai.Transform.Position, player.Transform.Position);
                closest = MathF.Min(closest, dd);
                foreach (var other in pack)
                {
                    if (other != ai)
                    {
                        closestPair = MathF.Min(closestPair, Vector3.Distance(ai.Transform.Position, other.Transform.Position));
                    }
                }
            }
        }
        Assert.All(pack, ai => Assert.Equal("Attack", ai.AI_States));
        // The lower bound is nine tenths of the stopping distance less a small margin, 1.98 - 0.05
        // = 1.93. The upper bound makes sure that at least one of them came all the way in.
        Assert.InRange(closest, 0.9f * 2.2f - 0.05f, 2.2f);
        Assert.True(closestPair > 0.75f, $"closest pair {closestPair}");
        Assert.True(player.HealthBar!.FillAmount < 1f);
    }

    [Fact]
    public void ARoaringCarnotaurusGoesBackToTheChase()
    {
        DinoFixture.Yard();
        var player = DinoFixture.Player(new Vector3(0f, 0f, 15f));
        var ai = DinoFixture.Dino("Carnotaurus", Vector3.Zero, Species("Carnotaurus"), clips: ("Roar", 2f));

        Assert.True(DinoFixture.StepUntil(() => ai.AI_States == "Roar", 2f) >= 0f);
        var roared = DinoFixture.StepUntil(() => ai.AI_States != "Roar", 4f);

        // The roar state ends after about 1.5 seconds, before the 2-second clip has run out.
        Assert.InRange(roared, 1.4f, 1.6f);
        Assert.True(DinoFixture.StepUntil(() => ai.AI_States == "Attack", 6f) >= 0f);
        _ = player;
    }

    [Theory]
    [MemberData(nameof(Bites))]
    public void TheBiteLandsItsSpeciesLeadBeforeTheClipEnds(string species, bool leap, string clip, float length, float lands, float damage)
    {
        var (player, ai) = Biter(species, tune: ai => ai.RaptorJumpAttack = leap, clips: (clip, length));

        // Timing starts when the bite is scheduled, so the walk up to the player is not part of
        // the measured time.
        Assert.True(DinoFixture.StepUntil(() => ai.IsInvoking("DamagePlayer"), 1f) >= 0f);
        var bitten = DinoFixture.StepUntil(() => player.HealthBar!.FillAmount < 1f, 4f);

        // The window allows a little over one frame either way, because the bite can only be seen
        // after a whole step.
        Assert.InRange(bitten, lands - 0.02f, lands + 0.03f);
        Assert.Equal(1f - damage, player.HealthBar!.FillAmount, 3);
    }

    [Theory]
    [InlineData("Raptor")]
    [InlineData("TRex")]
    [InlineData("Dimetrodon")]
    public void LeapAndSnapTakeTurnsFromBiteToBite(string species)
    {
        // Bites that take no health let the attacks go on for ten seconds, long enough to see the
        // order of the clips.
        var (player, ai) = Biter(species, tune: ai => ai.damagePlayer = 0f);
        var clips = new List<string>();
        for (var i = 0; i < 60 * 10; i++)
        {
            Runtime.Step(1);
            // During a cross-fade both clips can be playing, so only the one with more than nine
            // tenths of the weight is taken, and frames in between give null.
            var playing = ai.anim!.IsPlaying("JumpAtack") && ai.anim["JumpAtack"]!.Weight > 0.9f ? "JumpAtack"
                : ai.anim.IsPlaying("Attack") && ai.anim["Attack"]!.Weight > 0.9f ? "Attack" : null;
            // A clip is added only when it differs from the last one, so an attack that spans many
            // frames gives one entry.
            if (playing is not null && (clips.Count == 0 || clips[^1] != playing))
            {
                clips.Add(playing);
            }
            // Keep the T-Rex alive: only the clip order matters here.
            player.HealthBar!.FillAmount = 1f;
        }

        Assert.True(clips.Count >= 3, string.Join(",", clips));
        Assert.Equal(["Attack", "JumpAtack", "Attack"], clips.Take(3));
    }

    [Theory]
    [InlineData("Compsognathus")]
    [InlineData("Carnotaurus")]
    [InlineData("Raptor")]
    public void APlayerWhoStepsAwayInTimeIsNotBittenAndTheNextBiteStillComes(string species)
    {
        var (player, ai) = Biter(species, clips: ("Attack", 1.5f));
        Assert.True(DinoFixture.StepUntil(() => ai.IsInvoking("DamagePlayer"), 1f) >= 0f);

        // The player moves out of reach while the bite is pending. The wait of 1.6 seconds
        // outlasts the 1.5-second clip, so the bite has had its moment and missed.
        player.Transform.Position = new Vector3(0f, 0f, 12f);
        DinoFixture.Step(1.6f);

        Assert.Equal(1f, player.HealthBar!.FillAmount);
        // The missed bite must leave no call behind; the dinosaur then has to walk the distance
        // again and bite properly.
        Assert.False(ai.IsInvoking("DamagePlayer"));
        var caught = DinoFixture.StepUntil(() => player.HealthBar.FillAmount < 1f, 8f);
        Assert.True(caught > 0f, $"{species} never bit again; state {ai.AI_States}");
    }

    [Theory]
    [InlineData("TRex", 1f, 0)]
    [InlineData("Raptor", 0f, 1)]
    public void TheBiteThatEmptiesTheBarKillsOnceAndTheBiterFeeds(string species, float deathDelay, int diedAtOnce)
    {
        // Half a bar against a bite of 0.6 makes the first bite the fatal one.
        var (player, ai) = Biter(species, fill: 0.5f, tune: ai => ai.damagePlayer = 0.6f);

        Assert.True(DinoFixture.StepUntil(() => player.HealthBar!.FillAmount <= 0f, 4f) >= 0f);
        // Empties the bar in both cases, but the raptor's victim is dead at that moment, while the
        // T-Rex's dies a second later.
        Assert.Equal(diedAtOnce, (player.IsDead ? 1 : 0));
        if (deathDelay > 0f)
        {
            Assert.InRange(DinoFixture.StepUntil(() => (player.IsDead ? 1 : 0) == 1, deathDelay + 0.1f), deathDelay - 0.02f, deathDelay + 0.02f);
        }
        Assert.Equal("Eating", ai.AI_States);

        // A dead player is no target any more: no further bite kills him again.
        DinoFixture.Step(6f);
        Assert.True(player.IsDead);
        // Without his CharacterStats the player can no longer serve as a target.
        Assert.Null(player.GetComponent<CharacterStats>());
    }

    [Fact]
    public void AJeepLevelBiteEmptiesAFullBar()
    {
        DinoFixture.Yard();
        var player = DinoFixture.Player(new Vector3(0f, 0f, 2f));
        var ai = DinoFixture.Dino("Jeep TRex", Vector3.Zero, ai =>
        {
            // The jeep level is told apart by two more flags. No damage is set here, so the full
            // bar must be emptied by what these flags bring about, where an ordinary T-Rex bite
            // takes 0.7.
            ai.TRex = true;
            ai.TRex_ForEnclosure = true;
            ai.Jeep_TRex_Level = true;
            ai.CanRoar = false;
        });
        ai.target = player.Stats();

        Assert.True(DinoFixture.StepUntil(() => player.HealthBar!.FillAmount <= 0f, 4f) >= 0f);
        // The death comes after the bar is empty, so he is still alive here and dead 1.1 seconds
        // later.
        Assert.Equal(0, (player.IsDead ? 1 : 0));
        DinoFixture.Step(1.1f);
        Assert.Equal(1, (player.IsDead ? 1 : 0));
    }

    [Fact]
    public void ABiteSplashesOneOfThreeBloodEffectsInTurnAndClearsThem()
    {
        var (player, ai) = Biter("Raptor");
        var arrow = new GameObject("Pain").AddComponent<PainDirectionIndicator>();
        var blood = player.GetComponent<PlayerControl>()!.BloodEffect!;

        Assert.True(DinoFixture.StepUntil(() => blood.ActiveSelf, 3f) >= 0f);
        // The first bite shows the first effect only, and the counter moves on to 1 for the next.
        Assert.True(blood.Transform.GetChild(0).GameObject.ActiveSelf);
        Assert.False(blood.Transform.GetChild(1).GameObject.ActiveSelf);
        Assert.Same(ai.GameObject, arrow.Target);
        Assert.Equal(1, ai.Counter);
        // The effect has to be hidden again within 0.35 seconds, or it would still be up at a
        // later bite.
        Assert.True(DinoFixture.StepUntil(() => !blood.ActiveSelf, 0.35f) >= 0f);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(40f, true)]
    [InlineData(70f, false)]
    [InlineData(180f, false)]
    public void TheSightGivesTheTargetOnlyInsideItsViewCone(float bearing, bool seen)
    {
        DinoFixture.Yard();
        // Turns a point ten units ahead by the bearing, so the distance stays the same and only
        // the angle varies. The cases put the edge of the view somewhere between 40 and 70 degrees
        // to the side.
        var at = Vector3.Transform(new Vector3(0f, 0f, 10f), Quat.Euler(0f, bearing, 0f));
        var player = DinoFixture.Player(at);
        var ai = DinoFixture.Dino("Raptor", Vector3.Zero, ai =>
        {
            ai.Raptor = true;
            ai.Idle = true;
        });

        DinoFixture.Step(0.5f);

        Assert.Equal(seen, ai.target == player.Stats());
        // "Attack" counts as "Chase", because a dinosaur that saw the player may already have
        // reached him; either shows that it woke from "Idle".
        Assert.Equal(seen ? "Chase" : "Idle", ai.AI_States is "Attack" ? "Chase" : ai.AI_States);
    }

    [Fact]
    public void AWallBetweenThemKeepsATargetedDinosaurWhereItIs()
    {
        DinoFixture.Yard();
        var player = DinoFixture.Player(new Vector3(0f, 0f, 10f));
        var wall = Primitives.Create(PrimitiveType.Cube, "Wall");
        wall.Transform.Position = new Vector3(0f, 2f, 5f);
        wall.Transform.LocalScale = new Vector3(6f, 4f, 0.5f);
        var ai = DinoFixture.Dino("Raptor", Vector3.Zero, ai =>
        {
            ai.Raptor = true;
            ai.Idle = true;
        });

        DinoFixture.Step(1f);
        // The sight hands over the target even through the wall. It is the step from idling to
        // chasing that needs a clear line, which opens once the wall is switched off.
        Assert.Equal(player.Stats(), ai.target);
        Assert.Equal("Idle", ai.AI_States);

        wall.SetActive(false);
        DinoFixture.Step(0.5f);
        Assert.NotEqual("Idle", ai.AI_States);
    }

    [Fact]
    public void SomeoneElseLeavingTheSightDoesNotBlindIt()
    {
        DinoFixture.Yard();
        var player = DinoFixture.Player(new Vector3(0f, 0f, 20f));
        var ai = DinoFixture.Dino("Raptor", Vector3.Zero, ai =>
        {
            ai.Raptor = true;
            ai.Idle = true;
        }, sight: 8f);
        var sight = ai.GetComponentInChildren<Dino_Sight>()!;
        var other = new GameObject("Other") { Layer = 11 };
        other.AddComponent<Rigidbody>().IsKinematic = true;
        other.AddComponent<SphereCollider>().IsTrigger = true;
        other.AddComponent<CharacterStats>();
        other.Transform.Position = new Vector3(30f, 0f, 0f);
        DinoFixture.Step(0.1f);

        // The other one enters first, from behind and within the sight's 8 units, so that the
        // player comes in while somebody else is already there.
        other.Transform.Position = new Vector3(2f, 0f, -3f);
        DinoFixture.Step(0.1f);
        player.Transform.Position = new Vector3(0f, 0f, 5f);
        DinoFixture.Step(0.1f);
        Assert.Equal(player.Stats(), sight.trackingTargets);

        other.Transform.Position = new Vector3(30f, 0f, 0f);
        DinoFixture.Step(0.1f);
        // Only the tracked player's own exit may clear the target, so the other one's departure
        // must change nothing.
        Assert.Equal(player.Stats(), sight.trackingTargets);

        player.Transform.Position = new Vector3(0f, 0f, 30f);
        DinoFixture.Step(0.1f);
        Assert.Null(sight.trackingTargets);
    }

    [Theory]
    [InlineData(false, true, 250f, false)]
    [InlineData(false, true, 150f, true)]
    [InlineData(true, true, 250f, true)]
    [InlineData(false, false, 250f, true)]
    public void FarDinosaursRestOnceTheIntroIsOverUnlessTheyAreKeptRunning(bool runUpdate, bool cutsceneOver, float distance, bool ticks)
    {
        DinoFixture.Yard(half: 160f, cutsceneOver: cutsceneOver);
        // Raised far beyond the distances used, so that this limit does not decide the result in
        // place of the one under test.
        EnemyAI.ActiveRange = 1000f;
        // Player and dinosaur stand half the distance to either side of the centre, which keeps
        // 250 units inside a yard that reaches 160 each way.
        DinoFixture.Player(new Vector3(0f, 0f, -distance * 0.5f));
        var ai = DinoFixture.Dino("Raptor", new Vector3(0f, 0f, distance * 0.5f), ai =>
        {
            ai.Raptor = true;
            ai.Idle = true;
        });
        DinoFixture.Step(0.1f);
        // Set after the first step, so the value under test is the one in force once startup is
        // over.
        ai.RunUpdate = runUpdate;

        DinoFixture.Step(0.5f);

        // The idle clip serves as the sign that the brain ticked. Out of four cases only one
        // rests: 250 units away, intro over and not kept running.
        Assert.Equal(ticks, ai.anim!.IsPlaying("Idle"));
    }

    [Theory]
    [InlineData("Raptor", true)]
    [InlineData("TRex", true)]
    [InlineData("Dilophosaurus", true)]
    [InlineData("Dimetrodon", true)]
    [InlineData("Herbivoures", true)]
    [InlineData("Compsognathus", false)]
    [InlineData("Carnotaurus", false)]
    public void WhoPlaysTheEatingClip(string species, bool eats)
    {
        DinoFixture.Yard();
        DinoFixture.Player(new Vector3(0f, 0f, -35f));
        var ai = DinoFixture.Dino(species, Vector3.Zero, ai =>
        {
            Species(species)(ai);
            ai.Eating = true;
        });

        DinoFixture.Step(0.5f);

        Assert.Equal("Eating", ai.AI_States);
        // All species enter the state "Eating", but the Compsognathus and the Carnotaurus do so
        // without playing the clip.
        Assert.Equal(eats, ai.anim!.IsPlaying("Eating"));
    }

    [Theory]
    [InlineData("Model", false)]
    [InlineData("brontosaurus", true)]
    public void AFrightenedPlantEaterCalmsDownUnlessItIsABrontosaurus(string model, bool stillRunning)
    {
        DinoFixture.Yard();
        var player = DinoFixture.Player(new Vector3(0f, 0f, -35f));
        var ai = DinoFixture.Dino("Grazer", Vector3.Zero, ai => ai.Herbivoures = true, model: model);
        DinoFixture.Step(0.1f);
        ai.target = player.Stats();
        ai.ChangeAIBehaviour("ChaseBehaviour", 0f);

        DinoFixture.Step(1f);
        Assert.True(ai.AttackToPatrol);
        // The model's name makes the difference: a brontosaurus flees at a walk and the others at
        // a run.
        Assert.True(ai.anim!.IsPlaying(model == "brontosaurus" ? "Walk" : "Run"));
        // In sight of its attacker it is frightened anew every other tick, which halves the pace of its calming.
        DinoFixture.Step(20f);

        Assert.Equal(stillRunning, ai.AttackToPatrol);
        // Calming down also lets go of the target, so both values change together.
        Assert.Equal(stillRunning, ai.target.IsAlive());
    }

    [Fact]
    public void AWokenPlantEaterGetsUpOnTheClipPlayerOfItsModel()
    {
        DinoFixture.Yard();
        var player = DinoFixture.Player(new Vector3(0f, 0f, -35f));
        var ai = DinoFixture.Dino("Grazer", Vector3.Zero, ai =>
        {
            ai.Herbivoures = true;
            ai.Sleeping = true;
        }, clips: ("GetUp", 1.4f));
        DinoFixture.Step(0.1f);
        // The root has no clip player, as a plant-eater's sits on the model; waking must use the
        // one in ai.anim.
        Assert.Null(ai.GetComponent<Animation>());
        ai.target = player.Stats();

        ai.ChangeAIBehaviour("ChaseBehaviour", 0f);
        DinoFixture.Step(0.1f);
        // The second call meets an animal that is already waking and must not disturb it.
        ai.ChangeAIBehaviour("ChaseBehaviour", 0f);

        Assert.True(ai.anim!.IsPlaying("GetUp"));
        var awake = DinoFixture.StepUntil(() => ai.AI_States != "Sleeping", 2f);
        // About 0.9 seconds from the second call, so it leaves "Sleeping" before the 1.4-second
        // clip has ended.
        Assert.InRange(awake, 0.85f, 0.95f);
        Assert.DoesNotContain(Logs, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void TheEnclosureTRexThatLosesItsPathRestartsButStaysOnceInTheSchedulerLists()
    {
        var manager = DinoFixture.Yard();
        var player = DinoFixture.Player(new Vector3(200f, 0f, 0f));
        var ai = DinoFixture.Dino("Enclosure TRex", Vector3.Zero, ai =>
        {
            ai.TRex = true;
            ai.TRex_ForEnclosure = true;
            ai.Idle = true;
        });
        DinoFixture.Step(0.1f);

        // Each pass gives it a player it cannot reach and expects it back in "Idle". Three passes
        // would leave several entries in the lists if each restart added the dinosaur again.
        for (var i = 0; i < 3; i++)
        {
            ai.target = player.Stats();
            ai.ChaseBehaviour();
            DinoFixture.Step(0.1f);
            Assert.Equal("Idle", ai.AI_States);
        }

        Assert.Single(manager.AllEnemies, ai);
        Assert.Single(manager.overrideUpdateOrder, ai);
    }

    [Fact]
    public void TheEnclosureTRexChasesFastFromAfarAndSlowsNearby()
    {
        DinoFixture.Yard(half: 60f);
        var player = DinoFixture.Player(new Vector3(0f, 0f, 40f));
        var ai = DinoFixture.Dino("Enclosure TRex", Vector3.Zero, ai =>
        {
            ai.TRex = true;
            ai.TRex_ForEnclosure = true;
            ai.CanRoar = false;
        });
        ai.target = player.Stats();
        ai.AI_States = "Chase";

        DinoFixture.Step(0.5f);
        Assert.Equal("Chase", ai.AI_States);
        Assert.Equal(8f, ai.walkSpeed);
        // Placed relative to where the dinosaur is now, since it has been running for half a
        // second. From roughly 40 units away its speed is 8, and at 12 units it drops to 4.5.
        player.Transform.Position = ai.Transform.Position + new Vector3(0f, 0f, 12f);
        DinoFixture.Step(0.2f);
        Assert.Equal(4.5f, ai.walkSpeed);
    }
}
