// Stand-in: the full class comes with its own issue.
namespace Ferngate.Game;

/// <summary>A bullet track: always clear.</summary>
public sealed class DollyBulletPathController : DollyPathController
{
}
