namespace Ferngate.Game;

/// <summary>Opens a climb trigger when anything enters this one.</summary>
public sealed class EdgeClimbTriggerActivate : Behaviour
{
    public BoxCollider? triggerToActivate;

    protected override void OnTriggerEnter(Collider other)
    {
        if (triggerToActivate.IsAlive())
        {
            triggerToActivate.Enabled = true;
        }
    }
}
