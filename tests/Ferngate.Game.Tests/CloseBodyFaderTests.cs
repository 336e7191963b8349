/*
 * Checks CloseBodyFader by moving bodies in front of a tagged main camera, stepping the runtime
 * and reading the mesh renderers and the fader's Hidden collection. Both tests place bodies by
 * writing Transform.Position, call Physics.SyncTransforms so the colliders follow, and only then
 * step a frame. One test covers hiding and restoring a single body, the other the allocation cost
 * of several bodies arriving in the same frame.
 */
using System.Numerics;
using Ferngate.Engine;

namespace Ferngate.Game.Tests;

/// <summary>A body pressed against the camera is not drawn, and comes back as it was once it steps off.</summary>
public sealed class CloseBodyFaderTests : GameTest
{
    [Fact]
    public void A_dinosaur_at_the_lens_is_hidden_until_it_steps_away_and_keeps_what_was_off()
    {
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        var fader = camera.AddComponent<CloseBodyFader>();
        var raptor = new GameObject("Raptor") { Layer = 9 };
        raptor.AddComponent<Dino_Stats>();
        raptor.AddComponent<SphereCollider>().IsTrigger = true;
        var skin = Primitives.Create(PrimitiveType.Cube, "Skin", withCollider: false);
        skin.Transform.SetParent(raptor.Transform, false);
        var corpse = Primitives.Create(PrimitiveType.Cube, "Corpse", withCollider: false);
        corpse.Transform.SetParent(raptor.Transform, false);
        // Switched off before the fader sees the body, so the later restore must put back each
        // renderer's own earlier state and not simply enable them all.
        corpse.GetComponent<MeshRenderer>()!.Enabled = false;

        raptor.Transform.Position = new Vector3(0f, 0f, 1f);
        Physics.SyncTransforms();
        Runtime.Step(1);
        Assert.False(skin.GetComponent<MeshRenderer>()!.Enabled);
        Assert.Contains(raptor, fader.Hidden);

        raptor.Transform.Position = new Vector3(0f, 0f, 8f);
        Physics.SyncTransforms();
        Runtime.Step(1);
        Assert.True(skin.GetComponent<MeshRenderer>()!.Enabled);
        Assert.False(corpse.GetComponent<MeshRenderer>()!.Enabled);
        Assert.Empty(fader.Hidden);
    }

    [Fact]
    public void The_first_bodies_of_a_fight_to_reach_the_lens_are_hidden_without_garbage()
    {
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        var fader = camera.AddComponent<CloseBodyFader>();
        var pack = new GameObject[6];
        for (var i = 0; i < pack.Length; i++)
        {
            var raptor = pack[i] = new GameObject("Raptor " + i) { Layer = 9 };
            raptor.AddComponent<Dino_Stats>();
            raptor.AddComponent<SphereCollider>().IsTrigger = true;
            // As many parts as a rigged body draws.
            for (var p = 0; p < 24; p++)
            {
                Primitives.Create(PrimitiveType.Cube, "Part", withCollider: false).Transform.SetParent(raptor.Transform, false);
            }
            raptor.Transform.Position = new Vector3(i * 3f, 0f, 30f);
        }
        Physics.SyncTransforms();
        // These frames run while the pack is still 30 units out, so start-up work falls outside
        // the measured frame.
        Runtime.Step(3);

        for (var i = 0; i < pack.Length; i++)
        {
            // Centres the six bodies on the lens: i = 0 gives x = -0.75 and i = 5 gives x = 0.75,
            // all 0.8 ahead.
            pack[i].Transform.Position = new Vector3((i - 2.5f) * 0.3f, 0f, 0.8f);
        }
        Physics.SyncTransforms();
        // The counter covers this thread only, and nothing but the step may sit between the two
        // readings, or its allocations would be counted too.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Runtime.Step(1);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0L, allocated);
        Assert.Equal(pack.Length, fader.Hidden.Count);
        Assert.All(pack, r => Assert.All(r.GetComponentsInChildren<MeshRenderer>(), m => Assert.False(m.Enabled)));
    }
}
