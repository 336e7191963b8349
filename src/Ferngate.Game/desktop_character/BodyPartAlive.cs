namespace Ferngate.Game.DesktopCharacter;

/// <summary>A hit zone of a living body: what a bullet there takes from its owner's health, and how fast it moves.</summary>
public sealed class BodyPartAlive : Behaviour
{
    public float damage;
    public CharacterRagdollController? ragdoll;
    public Vector3 velocity;
    public Vector3 newpos;
    public Vector3 oldpos;

    protected override void Start() => oldpos = Transform.Position;

    protected override void FixedUpdate()
    {
        newpos = Transform.Position;
        velocity = CharacterRagdollController.Measure(newpos, ref oldpos, Time.FixedDeltaTime, velocity);
    }
}
