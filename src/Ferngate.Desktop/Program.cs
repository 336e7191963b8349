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
            return 2;
        }
        catch (Exception e)
        {
            Debug.LogException(e, "The game stopped");
            Console.Error.WriteLine($"The game stopped: {e.Message}");
            PlayerPrefs.Store.Close();
            return 1;
        }
    }
}
