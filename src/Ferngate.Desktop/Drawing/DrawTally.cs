namespace Ferngate.Desktop;

/// <summary>What one frame handed to the renderer, by pass: under a software renderer the vertices are the cost.</summary>
public struct DrawTally
{
    public int MergedDraws;
    public int MergedVertices;
    public int SingleDraws;
    public int SingleVertices;
    public int InstancedDraws;
    public int InstancedVertices;
    public int TransparentDraws;
    public int TransparentVertices;
    public int Quads;

    public readonly int Draws => MergedDraws + SingleDraws + InstancedDraws + TransparentDraws;

    public readonly int Vertices => MergedVertices + SingleVertices + InstancedVertices + TransparentVertices + (Quads * 4);
}
