namespace Ferngate.Game.DesktopCharacter;

/// <summary>The knife's reach: the living bodies its trigger touches now.</summary>
public sealed class MeleeWeapon : Behaviour
{
    public List<BodyPartAlive> availableBodyParts = [];
    public List<Character> availableCharacters = [];
    public float damage = 35f;

    /// <summary>The body that holds the knife, never cut by it.</summary>
    public CharacterRagdollController? wielder;

    // A body that has died is cut no more, even while the blade still touches it.
    protected override void FixedUpdate()
    {
        availableBodyParts.RemoveAll(static p => !p.IsAlive() || !p.ragdoll.IsAlive() || !p.ragdoll.isAlive);
        availableCharacters.RemoveAll(static c => !c.IsAlive() || c.ragdoll is { isAlive: false });
    }

    protected override void OnTriggerStay(Collider other)
    {
        var part = other.GetComponent<BodyPartAlive>();
        if (!part.IsAlive() || !part.ragdoll.IsAlive() || part.ragdoll == wielder || !part.ragdoll.isAlive || availableBodyParts.Contains(part))
        {
            return;
        }
        availableBodyParts.Add(part);
        if (part.ragdoll.character.IsAlive() && !availableCharacters.Contains(part.ragdoll.character))
        {
            availableCharacters.Add(part.ragdoll.character);
        }
    }

    // A body that has left the blade's reach is not cut by a later swing.
    protected override void OnTriggerExit(Collider other)
    {
        var part = other.GetComponent<BodyPartAlive>();
        if (part is null)
        {
            return;
        }
        availableBodyParts.Remove(part);
        if (part.ragdoll is { } ragdoll && !availableBodyParts.Exists(p => p.ragdoll == ragdoll))
        {
            availableCharacters.Remove(ragdoll.character!);
        }
    }

    /// <summary>One swing's damage: each living body in reach, other than the wielder's, loses it once.</summary>
    public void Cut()
    {
        FixedUpdate();
        var cut = new HashSet<CharacterRagdollController>();
        foreach (var part in availableBodyParts)
        {
            if (part.ragdoll != wielder && cut.Add(part.ragdoll!))
            {
                part.ragdoll!.health -= damage;
            }
        }
    }
}
