/*
 * Calls the weapon effects component directly with hand-made surfaces and hits, then inspects the
 * particle group, sound, marks and camera shake it leaves behind. The constructor puts the
 * component on the inherited player and runs a frame before any hit. A surface is a tagged box,
 * and the tag decides which group, alignment and sound are expected. Some results carry over from
 * one hit to the next, so several tests fire two hits in a set order. The tanker test also goes
 * through the gun's own hit handling, because both paths can set off the same destruction.
 */
using System.Numerics;
using Ferngate.Engine;

namespace Ferngate.Game.Tests;

/// <summary>What a hit leaves: the surface's particle group, alignment and sound, marks, the blast, and the tanker rule.</summary>
public sealed class ImpactEffectsTests : ShotTest
{
    private readonly WeaponEffects effects;

    public ImpactEffectsTests()
    {
        effects = player.GameObject.AddComponent<WeaponEffects>();
        Frames(1);
    }

    /// <summary>
    /// Builds a tagged box with sides of 2, so a surface centred at z 10 has its near face at z 9,
    /// where the tests put their hit points.
    /// </summary>
    private static Collider Surface(string tag, Vector3 at)
    {
        var go = new GameObject(tag + " Surface") { Tag = tag };
        go.Transform.Position = at;
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(2f, 2f, 2f);
        return box;
    }

    /// <summary>
    /// Adds up the live particles of the systems in the group, since a group may spread its burst
    /// over several children.
    /// </summary>
    private int Emitted(GameObject group)
    {
        var n = 0;
        foreach (var system in group.GetComponentsInChildren<ParticleSystem>())
        {
            n += system.ParticleCount;
        }
        return n;
    }

    /// <summary>
    /// A tag without a row of its own, such as Crate, is expected to behave like Untagged: the
    /// metal group, not aligned, with the default sound. Dirt shares that sound but has its own
    /// group and is aligned.
    /// </summary>
    [Theory]
    [InlineData("Dirt", "Dirt Impact", true, "impact_default")]
    [InlineData("Metal", "Metal Impact", true, "impact_metal")]
    [InlineData("Wood", "Wood Impact", true, "impact_wood")]
    [InlineData("Glass", "Glass Impact", false, "impact_glass")]
    [InlineData("Water", "Water Impact", false, "impact_water")]
    [InlineData("Stone", "Stone Impact", true, "impact_stone")]
    [InlineData("Untagged", "Metal Impact", false, "impact_default")]
    [InlineData("Crate", "Metal Impact", false, "impact_default")]
    public void Each_surface_shows_its_group_aligned_as_its_row_says_with_its_sound(string tag, string group, bool alongNormal, string sound)
    {
        var surface = Surface(tag, new Vector3(0f, 1f, 10f));
        // The normal is tilted upwards so that particles merely thrown straight back from the wall
        // would fail the direction check.
        var normal = Vector3.Normalize(new Vector3(0f, 0.3f, -1f));

        Assert.True(effects.ImpactEffects(surface, new Vector3(0f, 1f, 9f), false, false, normal));

        Assert.Equal(group, effects.impactObj!.Name);
        Assert.True(effects.impactObj.ActiveSelf);
        Assert.Equal(new Vector3(0f, 1f, 9f), effects.impactObj.Transform.Position);
        Assert.True(Emitted(effects.impactObj) > 0);
        Assert.Equal(alongNormal, effects.rotateParticle);
        // Only the start of the name is compared, so any clip whose name begins with that prefix
        // will do.
        Assert.StartsWith(sound, effects.hitSound!.Name, StringComparison.Ordinal);
        if (alongNormal)
        {
            var first = effects.impactObj.GetComponentsInChildren<ParticleSystem>()[0];
            // A dot product above 0.99 allows about 8 degrees between a particle's path and the
            // normal.
            Assert.All(first.Particles.ToArray(), p => Assert.True(Vector3.Dot(Vector3.Normalize(p.Velocity), normal) > 0.99f));
        }
    }

    /// <summary>
    /// Flesh does not set the alignment flag itself, so it is true after Dirt and false after
    /// Glass.
    /// </summary>
    [Theory]
    [InlineData("Dirt", true)]
    [InlineData("Glass", false)]
    public void Flesh_keeps_the_alignment_of_the_hit_before(string before, bool rotated)
    {
        effects.ImpactEffects(Surface(before, new Vector3(3f, 1f, 10f)), new Vector3(3f, 1f, 9f), false, false, -Vec3.Forward);
        effects.ImpactEffects(Surface("Flesh", new Vector3(-3f, 1f, 10f)), new Vector3(-3f, 1f, 9f), false, false, -Vec3.Forward);

        Assert.Equal("Flesh Impact", effects.impactObj!.Name);
        Assert.Equal(rotated, effects.rotateParticle);
        Assert.StartsWith("impact_flesh", effects.hitSound!.Name, StringComparison.Ordinal);
    }

    [Fact]
    public void A_surface_without_sounds_plays_nothing_on_the_first_hit_and_keeps_the_last_sound_after()
    {
        // With no clips to pick from, the sound field is left untouched: null on the first hit,
        // and still the wood clip once a wood hit has filled it.
        effects.stoneImpactSounds = [];
        var stone = Surface("Stone", new Vector3(0f, 1f, 10f));
        effects.ImpactEffects(stone, new Vector3(0f, 1f, 9f), false, false, Vec3.Up);

        Assert.Null(effects.hitSound);
        Assert.DoesNotContain(EngineObject.FindObjectsOfType<AudioSource>(), s => s.IsPlaying);
        Assert.DoesNotContain(Logs, l => l.Level >= LogLevel.Warning);

        effects.ImpactEffects(Surface("Wood", new Vector3(4f, 1f, 10f)), new Vector3(4f, 1f, 9f), false, false, Vec3.Up);
        var wood = effects.hitSound;
        effects.ImpactEffects(stone, new Vector3(0f, 1f, 9f), false, false, Vec3.Up);
        Assert.Same(wood, effects.hitSound);
    }

    [Fact]
    public void Impacts_and_blasts_reuse_their_groups_marks_and_voices()
    {
        string[] tags = ["Dirt", "Metal", "Wood", "Glass", "Water", "Flesh", "Stone", "Untagged"];
        var surfaces = tags.Select((t, i) => Surface(t, new Vector3((i * 3f) - 10f, 1f, 10f))).ToArray();
        // One volley gives each of the eight surfaces an impact and a mark attempt, then sets off
        // a single blast.
        void Volley()
        {
            foreach (var surface in surfaces)
            {
                var point = surface.Transform.Position - new Vector3(0f, 0f, 1f);
                effects.ImpactEffects(surface, point, false, false, -Vec3.Forward);
                effects.BulletMarks(new RaycastHit { Collider = surface, Point = point, Normal = -Vec3.Forward }, false);
            }
            effects.ExplosionEffect(new Vector3(0f, 0f, 20f));
        }
        // Thirty volleys let the pools grow to their full size before the objects are counted, so
        // that growth during the next sixty can only mean something is not reused.
        for (var i = 0; i < 30; i++)
        {
            Volley();
            Frames(1);
        }
        // Inactive objects are counted too, because pooled ones may be switched off between uses.
        var objects = EngineObject.FindObjectsOfType<Transform>(includeInactive: true).Length;

        for (var i = 0; i < 60; i++)
        {
            Volley();
            Frames(1);
        }

        Assert.Equal(objects, EngineObject.FindObjectsOfType<Transform>(includeInactive: true).Length);
        // The particle count is bounded as well, at 256 for each direct child of the group, so
        // reuse must not pile up particles.
        Assert.All(new[] { effects.dirtImpact, effects.metalImpact, effects.explosion }, g => Assert.True(Emitted(g!) <= 256 * g!.Transform.ChildCount));
    }

    [Fact]
    public void A_bullet_mark_lies_on_the_surface_and_none_is_left_on_flesh_or_water()
    {
        var wall = Surface("Wood", new Vector3(0f, 1f, 10f));
        var hit = new RaycastHit { Collider = wall, Point = new Vector3(0.3f, 1.2f, 9f), Normal = -Vec3.Forward };

        effects.BulletMarks(hit, false);

        var mark = wall.Transform.GetChild(0);
        // The mark sits 0.025 off the surface along the normal, which keeps it from sharing a
        // plane with the wall.
        Assert.Equal(hit.Point + (0.025f * hit.Normal), mark.Position);
        Assert.True(Vector3.Dot(mark.Up, hit.Normal) > 0.999f);

        // NoHitMark and Untagged surfaces must stay bare too, not just flesh and water.
        foreach (var tag in new[] { "Flesh", "Water", "NoHitMark", "Untagged" })
        {
            var other = Surface(tag, new Vector3(6f, 1f, 10f));
            effects.BulletMarks(new RaycastHit { Collider = other, Point = new Vector3(6f, 1f, 9f), Normal = -Vec3.Forward }, false);
            Assert.Equal(0, other.Transform.ChildCount);
        }
    }

    [Fact]
    public void A_blast_bursts_its_fire_smoke_and_debris_lights_up_and_shakes_a_view_nearby()
    {
        // The tagged camera has to exist before the blast, which goes off about 8.2 units from it,
        // near enough to shake it.
        var view = new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        view.Transform.Position = new Vector3(0f, 2f, 0f);
        Frames(1);

        effects.ExplosionEffect(new Vector3(0f, 0f, 8f));

        Assert.All(effects.explosion!.GetComponentsInChildren<ParticleSystem>(), s => Assert.True(s.ParticleCount > 0));
        Assert.True(effects.FlashIntensity > 0f);
        // The flash is up as soon as the call returns, but the shake offset is read only after a
        // frame has passed.
        Frames(1);
        Assert.NotEqual(Vector3.Zero, effects.ShakeOffset);

        Run(2f);
        Assert.Equal(0f, effects.FlashIntensity);
        Assert.Equal(Vector3.Zero, effects.ShakeOffset);
        // Comparing the position as well as the offset catches a shake that ends but leaves the
        // camera displaced.
        Assert.True(Vector3.Distance(new Vector3(0f, 2f, 0f), view.Transform.Position) < 1e-4f, "the view is back where it was");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_tanker_shot_moves_the_chain_on_once_whichever_rule_sees_it_first(bool impactFirst)
    {
        var point = new GameObject("Point").AddComponent<PointCollision>();
        // The chain is held in static fields, so the test sets the current point, the next object
        // and the index itself instead of relying on earlier values.
        PointCollision.Instance = point;
        var next = new GameObject("Next Point");
        next.SetActive(false);
        PointCollision.NextObj = next;
        // The tanker stands in the depot's chain, which names the point after it.
        var depot = new GameObject("Depot").AddComponent<PointsCollection>();
        depot.Points = [point.GameObject, next];
        PointsCollection.Index = 0;
        var tanker = new GameObject("Tanker Model");
        tanker.Transform.SetParent(depot.Transform, false);
        tanker.Transform.Position = new Vector3(0f, 1f, 12f);
        tanker.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 2f);
        var model = tanker.AddComponent<ModelDestroy>();
        model.Tanker = true;
        var shot = HitOn(tanker);

        // With the flag the order is impact, gun, impact; without it, gun, impact. Either way the
        // repeated calls must add up to one destruction and one step of the chain.
        if (impactFirst)
        {
            effects.ImpactEffects(shot.Collider!, shot.Point, false, false, shot.Normal);
        }
        gun.ShootingBehaviour(shot);
        effects.ImpactEffects(shot.Collider!, shot.Point, false, false, shot.Normal);

        Assert.Equal(1, model.DestroyCalls);
        Assert.Equal(1, point.MainFunctionalityCalls);
    }

    [Fact]
    public void A_round_that_carries_no_rules_shows_blood_on_a_person_whatever_the_tag_and_the_surface_elsewhere()
    {
        var ground = Surface("Dirt", new Vector3(0f, -1f, 4f));
        var body = player.GetComponent<Collider>()!;

        effects.ShowImpact(body, player.Transform.Position + Vec3.Up, Vec3.Forward);
        Assert.Equal("Flesh Impact", effects.impactObj!.Name);

        // The second call shows that the flesh choice made for the person does not stick: the
        // ground gets the group of its own tag.
        effects.ShowImpact(ground, new Vector3(0f, 0f, 4f), Vec3.Up);
        Assert.Equal("Dirt Impact", effects.impactObj!.Name);
    }
}
