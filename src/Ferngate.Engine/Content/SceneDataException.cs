namespace Ferngate.Engine;

/// <summary>Bad scene or prefab data: the message names the file, the object path, the component and the field.</summary>
public sealed class SceneDataException : Exception
{
    public SceneDataException(string message)
        : base(message)
    {
    }

    public SceneDataException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    internal SceneDataException(string file, string? objectPath, string? component, string? field, string problem, Exception? inner = null)
        : base(Format(file, objectPath, component, field, problem), inner)
    {
        File = file;
        ObjectPath = objectPath;
        Field = field;
    }

    /// <summary>The data file, as the loader was given it.</summary>
    public string? File { get; }

    public string? ObjectPath { get; }

    public string? Field { get; }

    internal static string Format(string file, string? objectPath, string? component, string? field, string problem)
    {
        var where = new List<string>(3);
        if (objectPath is not null)
        {
            where.Add($"object '{objectPath}'");
        }
        if (component is not null)
        {
            where.Add($"component {component}");
        }
        if (field is not null)
        {
            where.Add($"field '{field}'");
        }
        return where.Count == 0 ? $"{file}: {problem}" : $"{file}: {string.Join(", ", where)}: {problem}";
    }
}
