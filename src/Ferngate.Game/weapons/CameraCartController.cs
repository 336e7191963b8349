// Stand-in: the full class comes with its own issue.
namespace Ferngate.Game;

/// <summary>One dolly camera of the bullet camera.</summary>
public sealed class CameraCartController : Behaviour
{
}
