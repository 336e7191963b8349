using System.Reflection;
using Ferngate.Engine;

namespace Ferngate.Desktop;

/// <summary>Sets the engine up from the options and runs the frame loop, in a window or headless.</summary>
public sealed class DesktopHost : IDisposable
{
    public const string StartScene = "Loading";
    private const float HeadlessFrameTime = 1f / 60f;

    private readonly Options options;
    private StreamWriter? logWriter;
    private string? pendingScreenshot;

    public DesktopHost(Options options)
    {
        this.options = options;
    }

    /// <summary>Runs the game; returns the process exit code.</summary>
    public int Run()
    {
        Runtime.Reset();
        OpenLog();
        ConfigureContent();
        ConfigureStorage();
        Application.SystemLanguage = options.Language is { } given
            ? DeviceLanguage.Normalize(given)
            : DeviceLanguage.FromEnvironment();

        var scene = options.Scene ?? StartScene;
        if (!SceneManager.SceneExists(scene))
        {
            throw new OptionsException($"Unknown scene '{scene}'.");
        }
        if (!options.Headless)
        {
            Debug.LogWarning("No drawing backend is built into this version yet; running without a window.");
        }
        LoadScript();
        SceneManager.LoadSceneNow(scene);
        RunHeadless(scene);
        Runtime.Shutdown();
        return 0;
    }

    private void RunHeadless(string scene)
    {
        var limit = options.Frames ?? (options.Bench ? 600 : int.MaxValue);
        var stats = options.Bench ? new FrameStats(Math.Min(limit, 1_000_000)) : null;
        for (var frame = 0; frame < limit && !Application.QuitRequested; frame++)
        {
            stats?.BeginFrame();
            Runtime.Frame(HeadlessFrameTime);
            stats?.EndFrame();
        }
        if (stats is not null)
        {
            Console.WriteLine(stats.Report(scene));
        }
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
        if (options.LogFile is null)
        {
            return;
        }
        var full = Path.GetFullPath(options.LogFile);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        logWriter = new StreamWriter(full, append: false) { AutoFlush = true };
        Debug.AddSink(WriteLog);
    }

    private void WriteLog(LogEntry entry)
    {
        logWriter?.WriteLine($"[{entry.Frame}] {entry.Level}: {entry.Message}");
        if (entry.Level != LogLevel.Info)
        {
            Console.Error.WriteLine($"{entry.Level}: {entry.Message}");
        }
    }

    private void ConfigureContent()
    {
        var data = options.DataDirectory is { } given ? Path.GetFullPath(given) : FindDataDirectory();
        if (!Directory.Exists(data))
        {
            throw new OptionsException($"Content folder '{data}' does not exist.");
        }
        Application.DataPath = data;
        Game.GameAssembly.RegisterContentTypes();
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
        PlayerPrefs.Configure(path);
        Application.PersistentDataPath = Path.GetDirectoryName(path) ?? PreferenceStore.DefaultDataDirectory();
    }

    public void Dispose()
    {
        if (logWriter is not null)
        {
            Debug.RemoveSink(WriteLog);
            logWriter.Dispose();
            logWriter = null;
        }
    }
}
