namespace Ferngate.Engine;

// Contact and trigger hooks. The physics world sends them after each physics step to the behaviours on
// both colliders' objects and on their rigid bodies' objects; a type that does not override one is skipped.
public abstract partial class Behaviour
{
    /// <summary>Which contact hooks this behaviour's type overrides; kept per object so that delivering a contact looks
    /// up no table.</summary>
    internal readonly int ContactHookMask;

    protected internal virtual void OnCollisionEnter(Collision collision)
    {
    }

    protected internal virtual void OnCollisionStay(Collision collision)
    {
    }

    protected internal virtual void OnCollisionExit(Collision collision)
    {
    }

    protected internal virtual void OnTriggerEnter(Collider other)
    {
    }

    protected internal virtual void OnTriggerStay(Collider other)
    {
    }

    protected internal virtual void OnTriggerExit(Collider other)
    {
    }
}
