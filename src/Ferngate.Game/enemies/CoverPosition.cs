namespace Ferngate.Game;

/// <summary>A cover object: the spots on its front side (along its forward direction) and on its back.</summary>
public class CoverPosition : Behaviour
{
    public List<CoverBase> FrontPositions = [];
    public List<CoverBase> BackPositions = [];

    protected override void Start()
    {
        foreach (var spot in BackPositions)
        {
            spot.backPos = true;
        }
    }
}
