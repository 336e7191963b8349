namespace Ferngate.Game.AI;

/// <summary>One weapon rig of a soldier: its model, the hand, elbow and look targets for the aim IK, its muzzle flashes.</summary>
[Serializable]
public class WeaponReferences
{
    public string weaponId = "";
    public GameObject? weaponModel;
    public Animator? modelAnimator;
    public GameObject? ikHolder;
    public Transform? rightHandTarget;
    public Transform? rightHandRotation;
    public Transform? leftHandTarget;
    public Transform? lookTarget;
    public ParticleSystem[] muzzle = [];
    public WeaponStats weaponStats = new();
    public Transform? rightElbowTarget;
    public Transform? leftElbowTarget;
    public bool dis_LHIK_notAiming;
    public int carryingAmmo = 60;
    public int maxAmmo = 60;
}
