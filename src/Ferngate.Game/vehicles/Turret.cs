// Stand-in: the full class comes with its own issue.
namespace Ferngate.Game;

/// <summary>An enemy gun emplacement; soldiers' alerts hand it their target.</summary>
public class Turret : Behaviour
{
    public Transform? target;
}
