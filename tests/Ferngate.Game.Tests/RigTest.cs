using System.Numerics;
using Ferngate.Engine;

namespace Ferngate.Game.Tests;

/// <summary>
/// Tests of the player rig on small headless scenes: flat or tilted ground, a main camera behind the player,
/// the player from its prefab (or built part by part), the action buttons' objects. Frames are 1/60 s.
/// </summary>
public abstract class RigTest : GameTest
{
    protected const float Dt = 1f / 60f;

    protected RigTest()
    {
        GameTest.UseRepositoryData();
    }

    /// <summary>The weapon selection's two saved choices and the level, as the menus leave them.</summary>
    protected static void SaveLoadout(int secondary, int primary, int level)
    {
        PlayerPrefs.SetInt("SWeaponSelectedIndex", secondary);
        PlayerPrefs.SetInt("WeaponSelectedIndex", primary);
        PlayerPrefs.SetInt("LevelSelected", level);
    }

    protected static void Step(int frames = 1) => Runtime.Step(frames, Dt);

    protected static void StepSeconds(float seconds) => Runtime.StepSeconds(seconds, Dt);

    /// <summary>A static box whose top face is at height 0 under the origin, tilted about X by <paramref name="tilt"/> degrees.</summary>
    protected static GameObject Ground(float tilt = 0f, float size = 60f)
    {
        var ground = new GameObject("Ground");
        ground.AddComponent<BoxCollider>().Size = new Vector3(size, 1f, size);
        ground.Transform.Rotation = Quat.Euler(tilt, 0f, 0f);
        ground.Transform.Position = Vector3.Transform(new Vector3(0f, -0.5f, 0f), ground.Transform.Rotation);
        return ground;
    }

    /// <summary>The main camera looking along <paramref name="yaw"/> degrees from +Z, level, behind the origin.</summary>
    protected static Camera MainCamera(float yaw = 0f)
    {
        var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        go.Transform.Rotation = Quat.Euler(0f, yaw, 0f);
        go.Transform.Position = new Vector3(0f, 1.6f, 0f) - (Vector3.Transform(Vec3.Forward, go.Transform.Rotation) * 3f);
        return go.AddComponent<Camera>();
    }

    /// <summary>The player from its prefab at <paramref name="position"/>, facing +Z.</summary>
    protected static GameObject Player(Vector3 position = default)
    {
        var template = Resources.Load<GameObject>("prefabs/player")!;
        return EngineObject.Instantiate(template, position, Quaternion.Identity);
    }

    /// <summary>The action buttons with the objects the rig shows and hides, and the health bar.</summary>
    protected static ButtonController Hud(float health = 1f)
    {
        var hud = new GameObject("HUD");
        GameObject Child(string name, bool active = true, Transform? parent = null)
        {
            var go = new GameObject(name);
            go.Transform.SetParent(parent ?? hud.Transform, false);
            go.SetActive(active);
            return go;
        }
        var jump = Child("JumpButton");
        jump.AddComponent<Ferngate.Engine.UI.Image>();
        var getUp = Child("GetUpButton", active: false);
        var run = Child("RunButton");
        var time = Child("TimeButton");
        Child("Count", parent: time.Transform);
        Child("Charge", active: false, parent: time.Transform).AddComponent<Ferngate.Engine.UI.Image>();
        var bar = Child("HealthBar").AddComponent<Ferngate.Engine.UI.Image>();
        bar.FillAmount = health;
        var buttons = hud.AddComponent<ButtonController>();
        buttons.JumpButtonObj = jump;
        buttons.GetUpButtonObj = getUp;
        buttons.RunButtonObj = run;
        buttons.TimeButtonObj = time;
        buttons.WatchAddButtonObj = Child("WatchAddButton");
        buttons.EarnHealthButtonObj = Child("EarnHealthButton", active: false);
        return buttons;
    }

    /// <summary>Ground, camera, buttons and the player, with the player's health bar; one frame run so every part has started.</summary>
    protected static GameObject StandardYard(float health = 1f, float tilt = 0f)
    {
        Ground(tilt);
        MainCamera();
        var buttons = Hud(health);
        var player = Player();
        player.GetComponent<PlayerHealth>()!.HealthBar = buttons.Transform.Find("HealthBar")!.GetComponent<Ferngate.Engine.UI.Image>();
        Step();
        return player;
    }

    protected static string BaseState(Animator anim)
    {
        var info = anim.GetCurrentAnimatorStateInfo(0);
        foreach (var name in new[] { "Locomotion", "Run", "Turning", "Crouch", "Dive", "Landing", "Lying", "GetUp", "GetUpFromLying", "StandingDeath", "LyingDeath" })
        {
            if (info.IsName(name))
            {
                return name;
            }
        }
        return "?";
    }

    protected static AudioClip Clip(string name, float seconds = 0.1f) =>
        AudioClip.FromSamples(name, new float[(int)(22050 * seconds)], 1, 22050);

    /// <summary>The clips sounding now on <paramref name="source"/> (null: on any source), with their volume scales.</summary>
    protected static List<(string Clip, float Scale)> Playing(AudioSource? source = null)
    {
        var voices = new List<PlayingVoice>();
        AudioMixer.Current.GetPlayingVoices(voices);
        return [.. voices.Where(v => source is null || v.Source == source).Select(v => (v.Clip.Name, v.VolumeScale))];
    }
}
