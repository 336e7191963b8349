using System.Reflection;
using System.Numerics;
using Ferngate.Engine;

namespace Ferngate.Desktop;

/// <summary>Sets the engine up from the options and runs the frame loop, in a window or headless.</summary>
public sealed class DesktopHost : IDisposable
{
    public const string StartScene = "Loading";

    /// <summary>Exit code when a window is asked for on a machine without a display.</summary>
    public const int NoDisplayExitCode = 3;

    public const string NoDisplayMessage = "no display: run under a desktop session or xvfb-run, or pass --headless";
    private const float HeadlessFrameTime = 1f / 60f;

    private readonly Options options;
    private StreamWriter? logWriter;
    private string? pendingScreenshot;
    private bool scripted;
    private bool sinkAdded;

    public DesktopHost(Options options)
    {
        this.options = options;
    }

    /// <summary>The figures of a finished window run with --bench.</summary>
    internal FrameStats? Stats { get; private set; }

    /// <summary>Runs the game; returns the process exit code.</summary>
    public int Run()
    {
        // The native window library crashes without a display, so this is decided before it is touched.
        if (!options.Headless && !DisplayProbe.CanOpenWindow())
        {
            Console.Error.WriteLine(NoDisplayMessage);
            return NoDisplayExitCode;
        }
        Runtime.Reset();
        OpenLog();
        ConfigureContent();
        ConfigureStorage();
        Game.StoreLinks.Opener = new SystemUrlOpener();
        // The saved sound and graphics quality hold from the first frame, before any settings panel opens.
        Game.SettingScript.ApplySaved();
        Application.SystemLanguage = options.Language is { } given
            ? DeviceLanguage.Normalize(given)
            : DeviceLanguage.FromEnvironment();

        var scene = options.Scene ?? StartScene;
        if (!SceneManager.SceneExists(scene))
        {
            throw new OptionsException($"Unknown scene '{scene}'.");
        }
        LoadScript();
        if (options.Headless)
        {
            var load = TimedLoad(scene);
            RunHeadless(scene, load);
            Runtime.Shutdown();
            return 0;
        }
        return RunWindowed(scene);
    }

    private int RunWindowed(string scene)
    {
        var window = RaylibWindow.Open(1280, 720, "Ferngate");
        var audio = RaylibAudioOutput.Open();
        var drawer = new RaylibDrawer();
        Runtime.Drawer = drawer;
        // The mouse is touch 0 for the on-screen controls; as a pointer of its own it would press twice.
        Engine.UI.EventSystem.MouseAsPointer = false;
        Engine.UI.Canvas.WorldToScreen = static point =>
            Engine.Camera.Main is { } camera && camera.WorldToScreenPoint(point) is { Z: > 0f } screen
                ? new Vector2(screen.X, screen.Y)
                : null;
        // Blob shadows lie on the ground below the object: the terrain where there is one, else the nearest
        // solid below that is not a character (never a sight sphere, a trunk under a crown or a body under a limb).
        RaylibDrawer.ShadowGround = static point => ShadowGroundBelow(point);
        try
        {
            var load = TimedLoad(scene);
            var limit = options.Frames ?? (options.Bench ? 600 : int.MaxValue);
            var stats = options.Bench ? new FrameStats(Math.Min(limit, 1_000_000)) { LoadMilliseconds = load } : null;
            var clock = System.Diagnostics.Stopwatch.StartNew();
            var last = clock.Elapsed.TotalSeconds;
            for (var frame = 0; frame < limit && !Application.QuitRequested && !window.ShouldClose; frame++)
            {
                var now = clock.Elapsed.TotalSeconds;
                // Scripted and measured runs step fixed frames so that they repeat exactly.
                var dt = scripted || stats is not null ? HeadlessFrameTime : (float)Math.Clamp(now - last, 0, 0.25);
                last = now;
                // What the window side allocates (input, drawing, sound) is counted apart from the game's simulation.
                var windowBytes = GC.GetAllocatedBytesForCurrentThread();
                if (!scripted)
                {
                    RaylibInput.Feed();
                }
                windowBytes = GC.GetAllocatedBytesForCurrentThread() - windowBytes;
                EndIntro();
                stats?.BeginFrame();
                Runtime.Frame(dt);
                stats?.EndFrame(drawer.LastTally);
                var polled = GC.GetAllocatedBytesForCurrentThread();
                window.PollEvents();
                audio.Update();
                windowBytes += GC.GetAllocatedBytesForCurrentThread() - polled + drawer.LastAllocatedBytes;
                stats?.SetWindowBytes(windowBytes);
                if (pendingScreenshot is not null)
                {
                    SaveScreenshot(drawer, pendingScreenshot);
                    pendingScreenshot = null;
                }
                if (stats is null)
                {
                    Pace(clock, now);
                }
            }
            if (options.Screenshot is not null && !SaveScreenshot(drawer, options.Screenshot))
            {
                Runtime.Shutdown();
                return 1;
            }
            if (stats is not null)
            {
                MeasureReload(scene, stats);
                Console.WriteLine(stats.Report(scene));
            }
            Stats = stats;
            Runtime.Shutdown();
            return 0;
        }
        finally
        {
            Runtime.Drawer = null;
            // GPU resources go before the window that owns their context.
            UI.CanvasRenderer.Shutdown();
            drawer.Dispose();
            audio.Close();
            window.Close();
        }
    }

    private static double TimedLoad(string scene)
    {
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        SceneManager.LoadSceneNow(scene);
        return System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    private Scene? dialogueScene;
    private Game.DialogueHandling[] dialogues = [];

    /// <summary>With --skip-intro: presses the intro dialogue's next button once a frame until the level begins.</summary>
    private void EndIntro()
    {
        if (!options.SkipIntro || Game.TempGameManager.CutsceneOver)
        {
            return;
        }
        // A level's intro can run for seconds before its dialogue shows: the scene is searched once, not every frame.
        if (dialogueScene != SceneManager.GetActiveScene() || Array.Exists(dialogues, static d => d.IsDestroyed))
        {
            dialogueScene = SceneManager.GetActiveScene();
            dialogues = EngineObject.FindObjectsOfType<Game.DialogueHandling>(includeInactive: true);
        }
        foreach (var dialogue in dialogues)
        {
            if (dialogue.IsActiveAndEnabled)
            {
                dialogue.NextButton();
                return;
            }
        }
    }

    private const int CharacterLayers = (1 << 2) | (1 << 9) | (1 << 11) | (1 << 15);

    private static readonly RaycastHit[] ShadowHits = new RaycastHit[16];

    public static float? ShadowGroundBelow(Vector3 point)
    {
        var count = Physics.RaycastNonAlloc(point, -Vector3.UnitY, ShadowHits, 100f, ~CharacterLayers, QueryTriggerInteraction.Ignore);
        float? nearest = null;
        for (var i = 0; i < count; i++)
        {
            var hit = ShadowHits[i];
            if (hit.Collider is TerrainCollider)
            {
                return hit.Point.Y;
            }
            if (nearest is null || hit.Point.Y > nearest)
            {
                nearest = hit.Point.Y;
            }
        }
        return nearest;
    }

    private static bool SaveScreenshot(RaylibDrawer drawer, string file)
    {
        if (drawer.SaveScreenshot(file))
        {
            return true;
        }
        Debug.LogError($"The screenshot '{file}' could not be written.");
        return false;
    }

    /// <summary>Sleeps off what is left of the frame at the game's target frame rate (60 when the game sets none).</summary>
    private static void Pace(System.Diagnostics.Stopwatch clock, double frameStart)
    {
        var rate = Application.TargetFrameRate > 0 ? Application.TargetFrameRate : 60;
        var left = frameStart + 1.0 / rate - clock.Elapsed.TotalSeconds;
        if (left > 0.002)
        {
            Thread.Sleep(TimeSpan.FromSeconds(left - 0.001));
        }
    }

    private void RunHeadless(string scene, double load)
    {
        var limit = options.Frames ?? (options.Bench ? 600 : int.MaxValue);
        var stats = options.Bench ? new FrameStats(Math.Min(limit, 1_000_000)) { LoadMilliseconds = load } : null;
        for (var frame = 0; frame < limit && !Application.QuitRequested; frame++)
        {
            EndIntro();
            stats?.BeginFrame();
            Runtime.Frame(HeadlessFrameTime);
            stats?.EndFrame();
        }
        if (stats is not null)
        {
            MeasureReload(scene, stats);
            Console.WriteLine(stats.Report(scene));
        }
    }

    /// <summary>Loads the scene again and steps its first frame, as a retry or the next chapter does; the median of three.</summary>
    private static void MeasureReload(string scene, FrameStats stats)
    {
        const int Reloads = 3;
        var runs = new (double Load, double FirstFrame)[Reloads];
        for (var i = 0; i < Reloads; i++)
        {
            if (Application.QuitRequested)
            {
                return;
            }
            var load = TimedLoad(scene);
            var start = System.Diagnostics.Stopwatch.GetTimestamp();
            Runtime.Frame(HeadlessFrameTime);
            runs[i] = (load, System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        Array.Sort(runs);
        stats.Reload = runs[Reloads / 2];
    }

    private void LoadScript()
    {
        if (options.InputFile is null)
        {
            return;
        }
        ScriptedInput script;
        try
        {
            script = ScriptedInput.Load(options.InputFile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new OptionsException($"Cannot read the input file '{options.InputFile}': {e.Message}");
        }
        catch (FormatException e)
        {
            throw new OptionsException(e.Message);
        }
        ScriptedInput.ScreenSize = static () => new System.Numerics.Vector2(Screen.Width, Screen.Height);
        script.ScreenshotRequested += file => pendingScreenshot = file;
        scripted = true;
        Runtime.BeforeInput += () =>
        {
            script.Apply(Time.FrameCount, Time.RealtimeSinceStartup);
            if (script.QuitRequested)
            {
                Application.Quit();
            }
        };
    }

    private void OpenLog()
    {
        // The console sink is there even without a log file: it keeps stack traces off the console.
        Debug.AddSink(WriteLog);
        sinkAdded = true;
        if (options.LogFile is null)
        {
            return;
        }
        var full = Path.GetFullPath(options.LogFile);
        if (Directory.Exists(full))
        {
            throw new OptionsException($"--log needs a file name; '{full}' is a folder.");
        }
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            logWriter = new StreamWriter(full, append: false) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new OptionsException($"Cannot write the log file '{full}': {e.Message}");
        }
    }

    /// <summary>The whole entry goes to the log file; the console gets its first line, without any stack trace.</summary>
    private void WriteLog(LogEntry entry)
    {
        logWriter?.WriteLine($"[{entry.Frame}] {entry.Level}: {entry.Message}");
        if (entry.Level != LogLevel.Info)
        {
            Console.Error.WriteLine($"{entry.Level}: {FirstLine(entry.Message)}");
        }
    }

    /// <summary>Writes a failure that ends the run to the log file only, stack trace included.</summary>
    public void LogFailure(Exception e, string context) =>
        logWriter?.WriteLine($"[{Time.FrameCount}] {LogLevel.Error}: {context}: {e}");

    private static string FirstLine(string message)
    {
        var end = message.IndexOf('\n', StringComparison.Ordinal);
        return end < 0 ? message : message[..end].TrimEnd('\r');
    }

    private void ConfigureContent()
    {
        var data = options.DataDirectory is { } given ? Path.GetFullPath(given) : FindDataDirectory();
        if (!Directory.Exists(data))
        {
            throw new OptionsException($"Content folder '{data}' does not exist.");
        }
        if (!Directory.Exists(Path.Combine(data, "scenes")) || !Directory.EnumerateFiles(Path.Combine(data, "scenes"), "*.scene.json").Any())
        {
            throw new OptionsException($"Content folder '{data}' holds no scenes (expected {Path.Combine(data, "scenes")}/*.scene.json).");
        }
        Application.DataPath = data;
        // The synthesised sounds are made on other cores while the first scene is read.
        AudioClipLoader.RenderAhead(Path.Combine(data, "sounds"));
        Game.GameAssembly.RegisterContentTypes();
        ResourceLoaders.Register<Engine.Texture2D>([".png"], static (full, path) =>
            RaylibTextures.LoadPng(full, path) ?? throw new InvalidDataException($"'{path}' is not a PNG picture."));
        SceneManager.AddSource(new SceneFileSource());
        RegisterBenchScenes();
        if (!SceneManager.SceneExists(StartScene))
        {
            // Until the language screen is content of its own, the start scene is an empty stage.
            SceneManager.RegisterBuilder(StartScene, static () =>
            {
                var camera = new GameObject("Main Camera") { Tag = "MainCamera" };
                camera.Transform.Position = new System.Numerics.Vector3(0, 1.6f, -5);
            });
        }
    }

    /// <summary>The game's data folder: beside the executable when installed, else up the tree from it.</summary>
    private static string FindDataDirectory()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "data");
            if (Directory.Exists(Path.Combine(candidate, "scenes")))
            {
                return candidate;
            }
        }
        return Path.GetFullPath("data");
    }

    private static void RegisterBenchScenes()
    {
        foreach (var type in typeof(DesktopHost).Assembly.GetTypes())
        {
            if (type.IsClass && !type.IsAbstract && typeof(IBenchScene).IsAssignableFrom(type)
                && type.GetConstructor(BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes) is not null)
            {
                var bench = (IBenchScene)Activator.CreateInstance(type)!;
                SceneManager.RegisterBuilder(bench.Name, bench.Build);
            }
        }
    }

    private void ConfigureStorage()
    {
        var path = options.PrefsFile is { } given ? Path.GetFullPath(given) : PreferenceStore.DefaultPath();
        if (Directory.Exists(path))
        {
            throw new OptionsException($"--prefs needs a file name; '{path}' is a folder.");
        }
        PlayerPrefs.Configure(path);
        Application.PersistentDataPath = Path.GetDirectoryName(path) ?? PreferenceStore.DefaultDataDirectory();
        // The levels' navigation meshes are baked once and kept beside the saved progress.
        NavMesh.CacheDirectory = Path.Combine(Application.PersistentDataPath, "navmesh-cache");
    }

    public void Dispose()
    {
        if (sinkAdded)
        {
            Debug.RemoveSink(WriteLog);
            sinkAdded = false;
        }
        logWriter?.Dispose();
        logWriter = null;
    }
}
