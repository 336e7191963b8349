/*
 * Stages a soldier and a turret against one player and checks that an active CutsceneHold stops
 * both. The test runs in three phases: fighting, cut-scene shown, cut-scene hidden. The health
 * bar's fill measures hits in each phase, and the first phase must show damage or the quiet second
 * phase would prove nothing.
 */
using System.Numerics;
using Ferngate.Engine;

namespace Ferngate.Game.Tests;

/// <summary>A mid-level cut-scene that holds the fight: a soldier and a gun emplacement firing at the player.</summary>
public sealed class CutsceneHoldTests : SoldierTest
{
    [Fact]
    public void WhileTheCutsceneIsShownNoSoldierOrGunHurtsThePlayerAndBothFireAgainOnceItIsHidden()
    {
        Ground();
        var player = Player(new Vector3(0f, 0f, 12f));
        var health = player.GetComponent<PlayerHealth>()!.HealthBar!;
        health.FillAmount = 1f;
        var soldier = Soldier(Vector3.Zero);
        var nest = new GameObject("Nest");
        nest.Transform.Position = new Vector3(4f, 0f, 0f);
        var swivel = new GameObject("Swivel");
        swivel.Transform.SetParent(nest.Transform, false);
        swivel.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var turret = nest.AddComponent<Turret>();
        turret.partToRotate = swivel.Transform;
        turret.range = 30f;
        turret.viewAngleLimit = 45f;
        turret.baseOffset = 0f;
        // The mask holds layers 0 and 11.
        turret.layer = new LayerMask(1 | (1 << 11));
        // The player is put on the target list directly, so the turret does not depend on
        // detecting it.
        turret.trackingTargets.Add(player);
        var cutscene = new GameObject("MidCutscene");
        // Deactivated before CutsceneHold is added, so the hold begins only when the test shows
        // the object.
        cutscene.SetActive(false);
        cutscene.AddComponent<CutsceneHold>();
        Frames(2);
        Spot(soldier, player);
        soldier.AI_State_Attack();
        Run(4f);
        Assert.True(health.FillAmount < 1f, "neither fired before the cut-scene");

        cutscene.SetActive(true);
        // A round already on its way may still land.
        Run(0.2f);
        // Taken after the short wait, so late damage is already included and the next six seconds
        // must change neither the health nor the soldier's position.
        var (fill, stood) = (health.FillAmount, soldier.Transform.Position);
        Run(6f);
        Assert.Equal(fill, health.FillAmount);
        Assert.Equal(stood, soldier.Transform.Position);

        cutscene.SetActive(false);
        Run(6f);
        Assert.True(health.FillAmount < fill, "the fight did not go on after the cut-scene");
        Assert.True(soldier.GetComponent<Animator>()!.Enabled);
        Assert.True(turret.Enabled);
    }
}
