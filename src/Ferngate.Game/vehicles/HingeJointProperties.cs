namespace Ferngate.Game;

/// <summary>Settings of a barrel hinge kept with the tank; no code reads them.</summary>
[Serializable]
public sealed class HingeJointProperties
{
    public Rigidbody? rigid;
    public Vector3 Anchor;
    public Vector3 Axis;
    public Vector3 ConnectedAnchor;
    public bool Spring;
    public float SpringDamper;
}

/// <summary>The phone build's copy of <see cref="HingeJointProperties"/>; no code reads it.</summary>
[Serializable]
public sealed class MobileHingeJointProperties
{
    public Rigidbody? rigid;
    public Vector3 Anchor;
    public Vector3 Axis;
    public Vector3 ConnectedAnchor;
    public bool Spring;
    public float SpringDamper;
}
