// Stand-in: the full class comes with its own issue.
namespace Ferngate.Game;

/// <summary>The slow-motion bullet camera's sequencer.</summary>
public sealed class BulletTimeController : Behaviour
{
    public static BulletTimeController? Instance;

    public BulletTrackingSetup[] bulletTackingSetup = [];

    public TargetTrackingSetup[] enemyTrackingSetup = [];

    public int Counter;

    /// <summary>The bullet of the running sequence.</summary>
    public BulletSlowMoo? activeBullet;

    public Vector3 targetPosition;

    public class TargetTrackingSetup
    {
        public DollyPathController? avaliableTrack;

        public CameraCartController? avaliableDolly;
    }

    public sealed class BulletTrackingSetup : TargetTrackingSetup
    {
        public float minDistance;

        public float maxDistance;
    }

    public void StartSequence(BulletSlowMoo activeBullet, Vector3 targetPosition)
    {
        this.activeBullet = activeBullet;
        this.targetPosition = targetPosition;
    }

    protected override void Awake() => Instance = this;
}
