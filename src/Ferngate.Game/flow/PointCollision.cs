// Stand-in: the full class comes with its own issue.
namespace Ferngate.Game;

/// <summary>One point of the objective chain: reached, shot or completed by a main target's death.</summary>
public sealed class PointCollision : Behaviour
{
    public static PointCollision? Instance;

    /// <summary>The next point, chosen when a point or a tanker completes.</summary>
    public static GameObject? NextObj;

    /// <summary>How often each entry ran; the full class moves the chain on instead.</summary>
    [NonSerialized]
    public int MainFunctionalityCalls;

    [NonSerialized]
    public int BulletHitObjectiveCalls;

    public void MainFunctionality(GameObject col) => MainFunctionalityCalls++;

    public void BulletHitObjective() => BulletHitObjectiveCalls++;

    protected override void Start() => Instance = this;
}
