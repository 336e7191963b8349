namespace Ferngate.Tests;

/// <summary>Where the repository's folders are, found from the test binaries upwards by the solution file.</summary>
internal static class RepositoryPaths
{
    public static string Root { get; } = FindRoot();

    public static string Data => Path.Combine(Root, "data");

    public static string Tests => Path.Combine(Root, "tests");

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Ferngate.slnx")))
            {
                return dir.FullName;
            }
        }
        throw new InvalidOperationException($"No Ferngate.slnx above {AppContext.BaseDirectory}: the tests run from the repository's build folders.");
    }
}
