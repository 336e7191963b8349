namespace Ferngate.Desktop;

/// <summary>A generated scene for <c>--bench</c> runs; the host registers every one under its name.</summary>
public interface IBenchScene
{
    string Name { get; }

    void Build();
}
