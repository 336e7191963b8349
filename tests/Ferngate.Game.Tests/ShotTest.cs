using System.Numerics;
using Ferngate.Engine;
using Ferngate.Engine.UI;

namespace Ferngate.Game.Tests;

/// <summary>
/// Shot tests: the stand-in player carrying the gun (damage 40), the level's counters and score, an XP list, a
/// dinosaur scheduler, and soldiers and dinosaurs placed by each test. Shots are resolved on hits made by hand,
/// or cast for real from a camera behind the player towards the aim point.
/// </summary>
public abstract class ShotTest : SoldierTest
{
    public const float GunDamage = 40f;

    protected readonly CharacterStats player;
    protected readonly HandleShooting gun;
    protected readonly WeaponManager.WeaponReferenceBase weapon;
    protected readonly TempGameManager manager;
    protected readonly EnemyCount killAll;
    protected readonly HerbiDinoLeft plantEaters;
    protected readonly XP_Handling xp;
    protected readonly Label popup;
    protected readonly Label banner;
    protected readonly DinoManager dinos;

    protected ShotTest()
    {
        PlayerPrefs.SetInt("LevelSelected", 3);
        Localize.CurrentLanguageStrings.Clear();
        foreach (var (key, text) in new[]
        {
            ("headshoot1", "HEADSHOT"), ("armshoot", "ARM SHOT"), ("legshoot", "LEG SHOT"), ("chestshoot", "CHEST SHOT"),
            ("tailshoot", "TAIL SHOT"), ("doublekill", "DOUBLE KILL"), ("triplekill", "TRIPLE KILL"), ("frizzykill", "FRENZY KILL"),
        })
        {
            Localize.CurrentLanguageStrings[key] = text;
        }

        Ground();
        player = Player(Vector3.Zero);
        var wm = player.GameObject.AddComponent<WeaponManager>();
        weapon = new WeaponManager.WeaponReferenceBase { weaponID = "Rifle", Damage = GunDamage, AutomaticWeapon = true };
        wm.newWeapon = weapon;
        gun = player.GameObject.AddComponent<HandleShooting>();
        gun.weaponManager = wm;
        // As the player prefab sets it: shots pass the player and the sight spheres.
        gun.layerMask = new LayerMask(~((1 << 2) | (1 << 11)));
        gun.HeadShootObj = new GameObject("HeadShot Banner");
        gun.HeadShootObj.SetActive(false);

        manager = new GameObject("Level").AddComponent<TempGameManager>();
        (manager.HeadShootPoints, manager.ArmShootPoints, manager.LegShootPoints, manager.ChestShootPoints, manager.TailShootPoints) = (50, 20, 15, 30, 10);
        killAll = Counter<EnemyCount>("Kill All", 3);
        killAll.KillAllEnemies = true;
        plantEaters = Counter<HerbiDinoLeft>("Herd", 2);

        var list = new GameObject("XP List");
        popup = new GameObject("Entry").AddComponent<Label>();
        banner = new GameObject("Kills").AddComponent<Label>();
        banner.GameObject.SetActive(false);
        xp = list.AddComponent<XP_Handling>();
        xp.Objs = [new XP_Handling.XpObjs { TextObj = popup, Index = 1 }];
        xp.KillsText = banner;
        dinos = new GameObject("Dino Manager").AddComponent<DinoManager>();
    }

    /// <summary>A counter whose object lists <paramref name="children"/> things to count.</summary>
    protected static T Counter<T>(string name, int children)
        where T : Behaviour, new()
    {
        var go = new GameObject(name);
        go.SetActive(false);
        for (var i = 0; i < children; i++)
        {
            new GameObject(name + " " + i).Transform.SetParent(go.Transform, false);
        }
        var counter = go.AddComponent<T>();
        go.SetActive(true);
        return counter;
    }

    /// <summary>A started soldier from the prefab.</summary>
    protected EnemyAI StartedSoldier(Vector3 at, string name = "Soldier")
    {
        var soldier = Soldier(at, name: name);
        Frames(1);
        return soldier;
    }

    /// <summary>A started meat-eater (or plant-eater) with one body-part zone of its own.</summary>
    protected (Dino_AI Brain, HitAtBodyPart Part) DinoWithPart(Vector3 at, Action<HitAtBodyPart> part, bool plantEater = false, float health = 100f)
    {
        var brain = DinoFixture.Dino(plantEater ? "Grazer" : "Raptor", at, ai =>
        {
            ai.Raptor = !plantEater;
            ai.Herbivoures = plantEater;
        });
        brain.GetComponent<Dino_Stats>()!.health = health;
        var zone = new GameObject("Zone") { Layer = DinoFixture.DinoLayer };
        zone.Transform.SetParent(brain.Transform, false);
        zone.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var box = zone.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        // Wider than the body's own capsule, as the zones of the built bodies are.
        box.Size = new Vector3(1.4f, 1.4f, 1.4f);
        var hitZone = zone.AddComponent<HitAtBodyPart>();
        hitZone.ParentObj = brain.GameObject;
        part(hitZone);
        Frames(1);
        // The spawners would register it.
        if (!dinos.AllEnemies.Contains(brain))
        {
            dinos.AllEnemies.Add(brain);
            dinos.overrideUpdateOrder.Add(brain);
        }
        return (brain, hitZone);
    }

    protected static RaycastHit HitOn(Component target) => HitOn(target.GameObject);

    protected static RaycastHit HitOn(GameObject target) =>
        new() { Collider = target.GetComponent<Collider>(), Point = target.Transform.Position, Normal = Vector3.UnitY };

    protected static GameObject Bone(EnemyAI soldier, string bone) => soldier.Transform.FindDeep(HumanoidRig.Prefix + bone)!.GameObject;

    /// <summary>A camera 3 m behind the player and the aim point <paramref name="aim"/>, as the rig would set them.</summary>
    protected void AimAt(Vector3 aim)
    {
        var cam = Camera.Main;
        if (cam is null)
        {
            var go = new GameObject("Main Camera") { Tag = "MainCamera" };
            cam = go.AddComponent<Camera>();
        }
        cam.Transform.Position = player.Transform.Position + new Vector3(0f, 1.6f, -3f);
        var ik = IK_Handler_Player.Instance ?? player.GameObject.AddComponent<IK_Handler_Player>();
        IK_Handler_Player.Instance = ik;
        ik.targetLookPos = aim;
        Physics.SyncTransforms();
    }

    protected static bool Hunts(Dino_AI brain, CharacterStats target) => brain.target == target;
}
