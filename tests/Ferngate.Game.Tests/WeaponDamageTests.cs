/*
 * Counts the hits each weapon needs to drop a raptor and compares them with a table. HitsToKill
 * gives the test weapon the damage listed for an id, makes a raptor with one marked body part and
 * fires at it until it dies. A second test checks the list itself.
 */
using System.Numerics;
using Xunit;

namespace Ferngate.Game.Tests;

/// <summary>The armoury's damage against a raptor's 100 health: hits to drop it by the body and by the head.</summary>
public sealed class WeaponDamageTests : ShotTest
{
    private int HitsToKill(string id, Action<HitAtBodyPart> part)
    {
        weapon.Damage = PlayerWeapons.DamageOf(id);
        var (raptor, zone) = DinoWithPart(new Vector3(0f, 0f, 12f), part);
        var stats = raptor.GetComponent<Dino_Stats>()!;
        var hits = 0;
        // The limit ends the loop if a weapon does no harm; the result of 50 then fails the
        // comparison.
        while (!stats.IsKilled && hits < 50)
        {
            gun.ShootingBehaviour(HitOn(zone));
            hits++;
        }
        return hits;
    }

    [Theory]
    [InlineData("Colt", 4, 1)]
    [InlineData("Sig", 4, 1)]
    [InlineData("Berreta", 4, 1)]
    [InlineData("M92", 4, 1)]
    [InlineData("FiveSen", 4, 1)]
    [InlineData("DesertEagle", 2, 1)]
    [InlineData("Skorpion", 6, 2)]
    [InlineData("UZI", 7, 2)]
    [InlineData("Bozoka", 1, 1)]
    [InlineData("AR15", 3, 1)]
    [InlineData("FNScar", 3, 1)]
    [InlineData("G36", 3, 1)]
    [InlineData("Ak47", 3, 1)]
    [InlineData("HMG", 3, 1)]
    [InlineData("HMG2", 2, 1)]
    [InlineData("RPK", 3, 1)]
    [InlineData("Mp5", 4, 1)]
    public void A_raptor_falls_to_a_few_body_hits_and_a_head_hit(string id, int bodyHits, int headHits)
    {
        // Each call makes a new raptor, so the chest hits do not weaken the one shot in the head.
        Assert.Equal(bodyHits, HitsToKill(id, z => z.ChestShoot = true));
        Assert.Equal(headHits, HitsToKill(id, z => z.HeadShoot = true));
    }

    [Fact]
    public void Every_weapon_of_the_list_has_its_damage()
    {
        // Seventeen ids match the seventeen rows above, so a weapon added to the list also needs a
        // row there.
        Assert.Equal(17, PlayerWeapons.Ids.Count);
        Assert.All(PlayerWeapons.Ids, id => Assert.InRange(PlayerWeapons.DamageOf(id), 10f, 300f));
    }
}
