// Stand-in: the full class comes with its own issue.
namespace Ferngate.Game;

/// <summary>A destructible objective model (a fuel tanker among them).</summary>
public sealed class ModelDestroy : Behaviour
{
    public bool Tanker;

    /// <summary>How often the model was destroyed; the full class swaps in the wreck and moves the chain on.</summary>
    [NonSerialized]
    public int DestroyCalls;

    public void DestroyModel()
    {
        DestroyCalls++;
        GameObject.SetActive(false);
    }
}
