namespace Ferngate.Game;

/// <summary>What one tank cannon sends out a shot at a time: its shells and the dust its blast raises, each made on first use and reused.</summary>
public sealed class CannonRounds
{
    private CopyPool? shells;
    private CopyPool? dust;

    // Looked at every shot: the firing tank's colliders may change, and a shell forgets what it ignored when its box goes off.
    private readonly List<Collider> firerColliders = [];
    private readonly List<Collider> shellColliders = [];

    /// <summary>Shells made so far (one flies for its lifetime, so a few serve a whole fight).</summary>
    public int ShellsMade => shells?.Made ?? 0;

    /// <summary>A shell from <paramref name="from"/> along its forward direction; it never meets the tank that fired it.</summary>
    public GameObject Shell(GameObject template, Transform from, Transform firer, float force)
    {
        shells = CopyPool.For(shells, template);
        var shell = shells.Take(from.Position, from.Rotation, out _);
        IgnoreFirer(shell, firer);
        Shells.Launch(shell, force);
        return shell;
    }

    /// <summary>The shell never meets the colliders of the tank that fires it, wreck parts included.</summary>
    private void IgnoreFirer(GameObject shell, Transform firer)
    {
        firer.GameObject.GetComponentsInChildren(firerColliders, includeInactive: true);
        shell.GetComponentsInChildren(shellColliders);
        foreach (var c in shellColliders)
        {
            foreach (var o in firerColliders)
            {
                if (!Physics.GetIgnoreCollision(c, o))
                {
                    Physics.IgnoreCollision(c, o);
                }
            }
        }
        firerColliders.Clear();
        shellColliders.Clear();
    }

    /// <summary>The dust the blast raises round the tank.</summary>
    public void Dust(GameObject template, Transform at)
    {
        dust = CopyPool.For(dust, template);
        dust.Take(at.Position, at.Rotation, out _);
    }
}
