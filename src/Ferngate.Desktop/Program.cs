using Ferngate.Engine;

namespace Ferngate.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Options options;
        try
        {
            options = Options.Parse(args);
        }
        catch (OptionsException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(Options.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(Options.Usage);
            return 0;
        }
        using var host = new DesktopHost(options);
        try
        {
            return host.Run();
        }
        catch (OptionsException e)
        {
            Console.Error.WriteLine(e.Message);
            PlayerPrefs.Store.Close();
            return 2;
        }
        catch (Exception e)
        {
            // One clear line on the console; the stack trace goes to the log file only.
            host.LogFailure(e, "The game stopped");
            Console.Error.WriteLine(IsContentError(e) ? $"Bad content: {e.Message}" : $"The game stopped: {e.Message}");
            PlayerPrefs.Store.Close();
            return 1;
        }
    }

    /// <summary>Errors in the game's data files, as opposed to faults of the program itself.</summary>
    private static bool IsContentError(Exception e) =>
        e is SceneDataException or InvalidDataException or FormatException or System.Text.Json.JsonException;
}
