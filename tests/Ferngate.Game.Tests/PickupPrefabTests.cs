/*
 * Places the real pick-up prefabs in a yard with a player and checks that they move, let shots
 * through and are used up on contact. Place creates a prefab at a spot: away from the player to
 * watch it, or on him to have it taken. A taken item is recognised by no longer being alive, and
 * its effect is read from the player's health or weapon manager.
 */
using System.Numerics;
using Ferngate.Engine;

namespace Ferngate.Game.Tests;

/// <summary>The pick-up prefabs the levels place: each shows, turns and glows, and the player walking in takes it.</summary>
public sealed class PickupPrefabTests : RigTest
{
    private static GameObject Place(string prefab, Vector3 at)
    {
        var item = EngineObject.Instantiate(Resources.Load<GameObject>("prefabs/pickups/" + prefab)!);
        item.Transform.Position = at;
        return item;
    }

    [Theory]
    [InlineData("health")]
    [InlineData("ammo")]
    [InlineData("weapon")]
    public void APickupTurnsAndBreathesWhereItStands(string prefab)
    {
        StandardYard();
        // This spot is clear of the player, so the item is not taken while it is watched.
        var item = Place(prefab, new Vector3(8f, 0f, 8f));
        var model = item.Transform.Find("Model")!;
        var light = item.GetComponentInChildren<Light>()!;
        Step();
        var (turn, glow) = (model.LocalRotation, light.Intensity);
        StepSeconds(0.5f);
        Assert.True(item.IsAlive());
        Assert.NotEqual(turn, model.LocalRotation);
        Assert.NotEqual(glow, light.Intensity);
        Assert.NotEmpty(item.GetComponentsInChildren<MeshRenderer>());
    }

    [Theory]
    [InlineData("health")]
    [InlineData("ammo")]
    [InlineData("weapon")]
    public void The_players_shot_passes_through_a_pickup_in_its_way(string prefab)
    {
        var player = StandardYard();
        StepSeconds(0.2f);
        var item = Place(prefab, player.Transform.Position + new Vector3(0f, 0f, 6f));
        Step();
        // The ray starts 3 m before the item at a height of 0.8 and runs 6 m, ending 3 m behind
        // it. It uses the mask of the player's own shooting.
        var from = item.Transform.Position + new Vector3(0f, 0.8f, -3f);
        var hits = Physics.RaycastAll(from, Vector3.UnitZ, 6f, HandleShooting.Instance!.layerMask);
        Assert.DoesNotContain(hits, h => h.Collider!.Transform.IsChildOf(item.Transform));
    }

    [Fact]
    public void WalkingIntoTheHealthPickupHealsWithItsSound()
    {
        var board = LocomotionTests.SoundBoard();
        var player = StandardYard(0.3f);
        var item = Place("health", player.Transform.Position);
        StepSeconds(0.2f);
        Assert.False(item.IsAlive());
        // The player starts with 0.3 of his health, so the pick-up added half a bar.
        Assert.Equal(0.8f, PlayerHealth.Instance!.HealthBar!.FillAmount, 3);
        Assert.Contains(Playing(board.audioSource), p => p.Clip == "HealthPickupSound");
    }

    [Fact]
    public void WalkingIntoTheWeaponPickupDrawsItsWeapon()
    {
        // The loadout is saved before the yard is built, so it is in place when the player's
        // weapons are set up.
        SaveLoadout(1, 1, 2);
        var player = StandardYard();
        StepSeconds(0.2f);
        var item = Place("weapon", player.Transform.Position);
        StepSeconds(0.3f);
        Assert.False(item.IsAlive());
        var manager = WeaponManager.Instance!;
        Assert.Same(manager.Weapons[8], manager.ReturnCurrentWeapon());
    }
}
