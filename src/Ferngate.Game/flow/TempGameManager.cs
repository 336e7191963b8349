using System.Globalization;
using Ferngate.Engine.UI;

namespace Ferngate.Game;

/// <summary>
/// The level scene's manager: turns the shared scene into the level saved in "LevelSelected" (environment, fog,
/// sky, level root, start point, activation range), owns the intro gate <see cref="CutsceneOver"/>, the level's
/// shot statistics, and hides and restores the heads-up display around the bullet camera.
/// </summary>
public sealed class TempGameManager : Behaviour
{
    /// <summary>The object name of the navigation-marker canvas that the bullet camera and dialogue fade.</summary>
    public const string NavigationCanvasName = "NavigationMarkerCanvas";

    public static TempGameManager? Instance;

    /// <summary>
    /// The intro is over: the drag pad may turn the camera and the schedulers keep to their ranges. A level's set-up
    /// clears it until its intro dialogue ends; scenes without an intro (the yards) start with it set.
    /// </summary>
    public static bool CutsceneOver = true;

    public GameObject? Control;
    public GameObject? cameraObj;
    public GameObject? LoadingObj;
    public GameObject? Level_1;
    public GameObject? Level_2;
    public GameObject? Level_3;
    public GameObject? Level_4;
    public GameObject? Level_5;
    public GameObject? Level_6;
    public GameObject? Level_7;
    public GameObject? Level_8;
    public GameObject? Level_9;
    public GameObject? Level_10;
    public GameObject? Level_11;
    public GameObject? Level_12;
    public GameObject? Level_13;
    public GameObject? Level_14;
    public GameObject? Level_15;
    public GameObject? Level_16;
    public Vector3[] Player_Positions_AcordToLevel = [];
    public Material?[] Skybox_According_To_Level = [];
    public GameObject? Env1;
    public GameObject? Env2;
    public GameObject? Env3;
    public int HeadShootPoints;
    public int ChestShootPoints;
    public int ArmShootPoints;
    public int LegShootPoints;
    public int TailShootPoints;
    public GameObject? CamObj;
    public GameObject?[] CanvasesObjs = [];

    /// <summary>The heads-up display's canvas group; the rewarded dialog fades it out and back.</summary>
    public CanvasGroup? HUDCanvas;

    [NonSerialized] public int HeadShoots;
    [NonSerialized] public int ChestShoots;
    [NonSerialized] public int ArmShoots;
    [NonSerialized] public int LegShoots;
    [NonSerialized] public int TailShoots;
    [NonSerialized] public int SlooMooKills;
    [NonSerialized] public int TotalPoints;

    /// <summary>How often the display was hidden and restored for the bullet camera.</summary>
    [NonSerialized] public int DisableCanvasesCalls;
    [NonSerialized] public int EnableCanvasesCalls;

    private const string JeepFog = "#8E8888";

    /// <summary>One row per level 1..16: environment (1..3), fog ("#RRGGBB", "on" or null for untouched), sky, range, start.</summary>
    internal static readonly (int Env, string? Fog, int Sky, float Range, int Start)[] Table =
    [
        (3, "#6184A6", 0, 50, 0),
        (2, JeepFog, 2, 80, 2),
        (2, JeepFog, 1, 50, -1),
        (3, "#6184A6", 3, 80, 3),
        (3, "#6184A6", 0, 50, 4),
        (1, JeepFog, 1, 50, 5),
        (3, "#6184A6", 2, 80, 6),
        (3, "#6184A6", 3, 80, 7),
        (2, "on", 0, 50, 8),
        (2, "on", 1, 50, 9),
        (3, "#6184A6", 2, 80, 10),
        (2, "on", 3, 80, 11),
        (3, "#6184A6", 0, 50, 12),
        (2, "on", 1, 50, 13),
        (3, null, 2, 80, 14),
        (1, null, 0, 50, 15),
    ];

    protected override void Awake()
    {
        Instance = this;
        // A scene without environments is a practice yard, not a level: it keeps its look and its open gate and
        // uses the manager only for the shot statistics.
        if (!Env1.IsAlive() && !Env2.IsAlive() && !Env3.IsAlive())
        {
            return;
        }
        CutsceneOver = false;
        Application.TargetFrameRate = 30;
        if (TutorialHandling.Instance is not null && !TutorialHandling.Instance.IsAlive())
        {
            TutorialHandling.Instance = null;
        }
        if (CarTutorialHandling.Instance is not null && !CarTutorialHandling.Instance.IsAlive())
        {
            CarTutorialHandling.Instance = null;
        }
        ResetLevelStatics();
        SetLayerRules();
        SetUp(PlayerPrefs.GetInt("LevelSelected", 0));
    }

    /// <summary>Statics of the objectives outlive their scene; a retry and the next level start clean.</summary>
    internal static void ResetLevelStatics()
    {
        // A counter of this scene may have woken first; only those of an earlier scene go.
        if (!EnemyCount.Instance.IsAlive())
        {
            EnemyCount.Instance = null;
        }
        if (!EnemyCount1.Instance.IsAlive())
        {
            EnemyCount1.Instance = null;
        }
        if (!EggCount.Instance.IsAlive())
        {
            EggCount.Instance = null;
        }
        if (!HerbiDinoLeft.Instance.IsAlive())
        {
            HerbiDinoLeft.Instance = null;
        }
        if (!EnemyTankCount.Instance.IsAlive())
        {
            EnemyTankCount.Instance = null;
        }
        EnemyTankCount.TankCount = 0;
        VehicleStatics.Reset();
        if (!TurretFiring.Instance.IsAlive())
        {
            TurretFiring.Instance = null;
        }
        if (!Ferngate.Kits.Car.AICarController.Instance.IsAlive())
        {
            Ferngate.Kits.Car.AICarController.Instance = null;
        }
        FireMachineGun.Fire = false;
        MachineGunCharacterAnimationHandling.angle = 0f;
        TankerCount.ResetStatics();
        DogSigth.ResetStatics();
        if (!Stealth.Instance.IsAlive())
        {
            Stealth.Instance = null;
        }
        if (!LevelManager.instance.IsAlive())
        {
            LevelManager.instance = null;
        }
        TimerClass.TimerOver = false;
        CanvasHandler.ClearRequests();
        PointsCollection.ResetStatics();
        PointCollision.ResetStatics();
        KillAllEnemies_EnemiesInstantiatingMission.ResetStatics();
        // A tutorial opens its hint gate when it starts, which is after every wake of the level.
        TutorialHandling.OnlyOnce = false;
        if (!CarTutorialHandling.Instance.IsAlive())
        {
            CarTutorialHandling.Instance = null;
            CarTutorialHandling.OnlyOnce = false;
        }
    }

    /// <summary>Ignore-raycast bodies pass through the ragdoll parts (15) and each other, and layer 9 bodies through each other.</summary>
    private static void SetLayerRules()
    {
        Physics.IgnoreLayerCollision(2, 15);
        Physics.IgnoreLayerCollision(9, 9);
        Physics.IgnoreLayerCollision(2, 9);
        Physics.IgnoreLayerCollision(2, 2);
    }

    private void SetUp(int level)
    {
        if (level < 1 || level > Table.Length)
        {
            return;
        }
        var row = Table[level - 1];
        if (level == 3)
        {
            if (Env2.IsAlive())
            {
                Env2.SetActive(true);
                SetFog(JeepFog);
            }
            if (Env1.IsAlive())
            {
                Env1.SetActive(true);
                AddFogToJeepEnv();
            }
            ActivateLevel();
            Detach(cameraObj);
            SetSky(row.Sky);
            EnemyAI.ActiveRange = row.Range;
            return;
        }
        SetFog(row.Fog);
        var env = row.Env switch { 1 => Env1, 2 => Env2, _ => Env3 };
        if (env.IsAlive())
        {
            env.SetActive(true);
        }
        ActivateLevel();
        Detach(cameraObj);
        Detach(Control);
        if (Control.IsAlive())
        {
            if (row.Start < Player_Positions_AcordToLevel.Length)
            {
                Control.Transform.LocalPosition = Player_Positions_AcordToLevel[row.Start];
            }
            else
            {
                Debug.LogError($"{GameObject.Path}: TempGameManager.Player_Positions_AcordToLevel has {Player_Positions_AcordToLevel.Length} entries; level {level} needs entry {row.Start}.");
            }
        }
        SetSky(row.Sky);
        EnemyAI.ActiveRange = row.Range;
        if (level == 6)
        {
            // The gun jeep's tyres stay silent under the gunfire; grip and slip run as ever.
            foreach (var car in FindObjectsOfType<Ferngate.Kits.Car.CarDrive>(includeInactive: true))
            {
                car.PlayTyreSounds = false;
            }
        }
    }

    private static void Detach(GameObject? obj)
    {
        if (obj.IsAlive())
        {
            obj.Transform.SetParent(null, worldPositionStays: true);
        }
    }

    private static void SetFog(string? fog)
    {
        if (fog is null)
        {
            return;
        }
        RenderSettings.Fog = true;
        if (fog != "on" && TryParseColor(fog, out var color))
        {
            RenderSettings.FogColor = color;
        }
        RenderSettings.FogDensity = 0.006f;
    }

    public static bool TryParseColor(string text, out Color color)
    {
        color = default;
        if (text.Length != 7 || text[0] != '#'
            || !int.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var rgb))
        {
            return false;
        }
        color = new Color(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f);
        return true;
    }

    private void SetSky(int sky)
    {
        SkyLighting.Apply(sky);
        if (sky < Skybox_According_To_Level.Length && Skybox_According_To_Level[sky] is { } material)
        {
            RenderSettings.Skybox = material;
        }
        else
        {
            Debug.LogError($"{GameObject.Path}: TempGameManager.Skybox_According_To_Level has no material at entry {sky}.");
        }
    }

    public void AddFogToJeepEnv()
    {
        RenderSettings.Fog = true;
        SetFog(JeepFog);
    }

    /// <summary>Shows the selected level's root and hides the other roots of levels 1..13.</summary>
    public void ActivateLevel()
    {
        var level = PlayerPrefs.GetInt("LevelSelected", 0);
        if (level < 1 || level > 13)
        {
            return;
        }
        GameObject?[] roots = [Level_1, Level_2, Level_3, Level_4, Level_5, Level_6, Level_7, Level_8, Level_9, Level_10, Level_11, Level_12, Level_13];
        for (var i = 0; i < roots.Length; i++)
        {
            if (roots[i].IsAlive())
            {
                roots[i]!.SetActive(i == level - 1);
            }
        }
    }

    /// <summary>Hides the heads-up display while the bullet camera runs.</summary>
    public void DisableCanvases()
    {
        DisableCanvasesCalls++;
        ShowCanvases(false);
    }

    public void EnableCanvases()
    {
        EnableCanvasesCalls++;
        Invoke(nameof(DelayEnableCanvas), 0.8f);
    }

    public void DelayEnableCanvas()
    {
        ShowCanvases(true);
        ResetCameraPos();
    }

    /// <summary>The navigation-marker canvas is switched, a canvas group faded, anything else shown or hidden.</summary>
    private void ShowCanvases(bool shown)
    {
        foreach (var obj in CanvasesObjs)
        {
            if (!obj.IsAlive())
            {
                continue;
            }
            if (obj.Name == NavigationCanvasName && obj.GetComponent<Canvas>() is { } canvas)
            {
                canvas.Enabled = shown;
                obj.SetActive(shown);
            }
            else if (obj.GetComponent<CanvasGroup>() is { } group)
            {
                group.Alpha = shown ? 1f : 0f;
            }
            else
            {
                obj.SetActive(shown);
            }
        }
    }

    public void ResetCameraPos() => Invoke(nameof(ResetIt), 0.01f);

    public void ResetIt()
    {
        var camera = Camera.Main;
        if (!camera.IsAlive())
        {
            return;
        }
        camera.Transform.Position = Vector3.Zero;
        camera.Transform.Rotation = Quaternion.Identity;
        camera.Transform.LocalPosition = Vector3.Zero;
        camera.Transform.LocalRotation = Quaternion.Identity;
    }

    /// <summary>
    /// Marks the mesh-collider objects under <paramref name="root"/> as static. A collider without a rigid body is
    /// static here already, so there is nothing to mark; kept because level data may name it.
    /// </summary>
    public void TurnToStatic(GameObject? root)
    {
    }
}
