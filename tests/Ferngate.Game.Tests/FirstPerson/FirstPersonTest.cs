/*
 * Loads the yard scene and plays it by feeding keyboard and mouse input and stepping the runtime
 * by hand. The base constructor runs before that of a derived test class, so the scene is loaded
 * and the player found before a test's own set-up starts. The helpers press a key or button, step
 * so that the game sees it, then release it and step again. Input and time are shared through
 * static members, so a key that a test sets down itself stays down until the test lets it go.
 */
using System.Numerics;
using Ferngate.Engine;
using Ferngate.Kits.Shooter;

namespace Ferngate.Game.Tests;

/// <summary>The first-person yard loaded and played through the keyboard, in fixed frames.</summary>
public abstract class FirstPersonTest : GameTest
{
    protected FirstPersonTest()
    {
        // The order matters: the scene source must be registered before a scene is asked for by
        // name, and the player can be found only once that scene is loaded.
        UseRepositoryData();
        SceneManager.AddSource(new SceneFileSource());
        SceneManager.LoadSceneNow("FirstPersonYard");
        Player = EngineObject.FindObjectOfType<ShooterPlayer>()!;
        Runtime.Step(2);
    }

    protected ShooterPlayer Player { get; }

    protected WeaponBehavior Current => (WeaponBehavior)Player.weapons!.Current!;

    /// <summary>
    /// Looks a weapon up without selecting it, so the one in hand stays. An unknown name makes
    /// First throw.
    /// </summary>
    protected WeaponBehavior Weapon(string name) => Player.weapons!.weaponOrder.Select(w => w!.GetComponent<WeaponBehavior>()!).First(w => w.GameObject.Name == name);

    protected static void Tap(KeyCode key)
    {
        InputFeed.SetKey(key, true);
        Runtime.Step(1);
        InputFeed.SetKey(key, false);
        Runtime.Step(1);
    }

    protected static void Hold(KeyCode key, float seconds)
    {
        InputFeed.SetKey(key, true);
        Runtime.StepSeconds(seconds);
        InputFeed.SetKey(key, false);
        Runtime.Step(1);
    }

    /// <summary>Picks a weapon by its number key and waits until it is ready.</summary>
    protected WeaponBehavior Take(string name)
    {
        var slot = Array.FindIndex(Player.weapons!.weaponOrder, w => w!.Name == name);
        if (Player.weapons.currentWeapon != slot)
        {
            // Slots 0 to 8 sit on the keys 1 to 9 and slot 9 on 0, so slot 3 gives Alpha1 + 3, the
            // 4 key. The name must be in weaponOrder, or the loop below has no slot to reach.
            Tap(slot == 9 ? KeyCode.Alpha0 : slot < 9 ? KeyCode.Alpha1 + slot : KeyCode.None);
            if (Player.weapons.currentWeapon != slot)
            {
                // Past the number keys: step with E.
                while (Player.weapons.currentWeapon != slot || Player.weapons.switching)
                {
                    // E is pressed only between switches; while one is running the loop just steps
                    // frames.
                    if (!Player.weapons.switching)
                    {
                        Tap(KeyCode.E);
                    }
                    Runtime.Step(1);
                }
            }
        }
        Runtime.StepSeconds(1f);
        return Current;
    }

    /// <summary>Turns the view by dragging on the right half of the screen.</summary>
    protected static void Drag(Vector2 pixels, int frames = 10)
    {
        var start = new Vector2(Screen.Width * 0.75f, Screen.Height * 0.5f);
        InputFeed.SetMousePosition(start);
        InputFeed.SetMouseButton(0, true);
        Runtime.Step(1);
        for (var i = 1; i <= frames; i++)
        {
            // Each position is reckoned from the start, so the last frame lands exactly on start +
            // pixels: 200 pixels in 10 frames move 20 a frame.
            InputFeed.SetMousePosition(start + (pixels * i / frames));
            Runtime.Step(1);
        }
        InputFeed.SetMouseButton(0, false);
        Runtime.Step(1);
    }
}

public sealed class FirstPersonRigTests : FirstPersonTest
{
    [Fact]
    public void ThePlayerStandsWalksSprintsAndLooks()
    {
        var start = Player.Transform.Position;
        Runtime.StepSeconds(0.5f);
        Assert.InRange(Player.Transform.Position.Y, -0.05f, 0.05f);
        Hold(KeyCode.W, 1f);
        var walked = Player.Transform.Position.Z - start.Z;
        Assert.InRange(walked, 3.5f, 4.5f);
        InputFeed.SetKey(KeyCode.LeftShift, true);
        Hold(KeyCode.W, 1f);
        InputFeed.SetKey(KeyCode.LeftShift, false);
        // Taking off the walked distance leaves the sprint's own second.
        Assert.InRange(Player.Transform.Position.Z - start.Z - walked, 6f, 7.5f);
        var yaw = Player.Transform.EulerAngles.Y;
        Drag(new Vector2(200f, 0f));
        Assert.True(MathF.Abs(Mathf.DeltaAngle(yaw, Player.Transform.EulerAngles.Y)) > 10f, "a drag turns the player");
    }
}
