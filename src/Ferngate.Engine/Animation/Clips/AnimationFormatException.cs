/*
 * Carries the place and nature of a data error both as message text and as separate properties.
 */
namespace Ferngate.Engine;

/// <summary>Bad clip or animator data: names the file, the line (0 when unknown) and the field.</summary>
public sealed class AnimationFormatException : FormatException
{
    public AnimationFormatException(string file, int line, string field, string problem)
        : base(line > 0 ? $"{file}:{line}: {field}: {problem}" : $"{file}: {field}: {problem}")
    {
        File = file;
        Line = line;
        Field = field;
        Problem = problem;
    }

    public AnimationFormatException()
        : this("", 0, "", "bad animation data")
    {
    }

    public AnimationFormatException(string message)
        : this("", 0, "", message)
    {
    }

    public AnimationFormatException(string message, Exception innerException)
        : base(message, innerException)
    {
        // This path hands the message to the base unchanged, so the properties are filled here and
        // Line stays 0.
        File = "";
        Field = "";
        Problem = message;
    }

    public string File { get; }

    public int Line { get; }

    public string Field { get; }

    public string Problem { get; }
}
