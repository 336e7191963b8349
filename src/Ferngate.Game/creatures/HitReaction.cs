namespace Ferngate.Game;

/// <summary>
/// A short flinch of a struck creature: its model (first child) rocks back a few degrees and settles within a
/// fraction of a second, over whatever its animation poses.
/// </summary>
public sealed class HitReaction : Behaviour
{
    public float degrees = 8f;

    public float duration = 0.18f;

    [NonSerialized]
    private float left;

    [NonSerialized]
    private Quaternion rest;

    [NonSerialized]
    private Transform? model;

    /// <summary>Seconds of the flinch still to run; 0 at rest.</summary>
    public float Left => left;

    /// <summary>The living dinosaur or soldier a hit collider belongs to, or null.</summary>
    public static GameObject? LivingBody(GameObject hit)
    {
        if (hit.GetComponent<Dino_Stats>() is { } body && KillBookkeeping.IsLiving(body))
        {
            return body.GameObject;
        }
        if (hit.GetComponent<HitAtBodyPart>() is { } part && KillBookkeeping.LivingOwner(part) is { } owner)
        {
            return owner.GameObject;
        }
        return hit.GetComponentInParent<CharacterStats>() is { dead: false, health: > 0f } soldier
            && soldier.GameObject.Layer != 11 ? soldier.GameObject : null;
    }

    /// <summary>Starts (or restarts) the flinch on <paramref name="body"/>.</summary>
    public static void On(GameObject body)
    {
        var reaction = body.GetComponent<HitReaction>() ?? body.AddComponent<HitReaction>();
        reaction.Begin();
    }

    private void Begin()
    {
        if (left <= 0f)
        {
            model = Transform.ChildCount > 0 ? Transform.GetChild(0) : null;
            rest = model?.LocalRotation ?? Quaternion.Identity;
        }
        left = duration;
    }

    protected override void LateUpdate()
    {
        if (left <= 0f || model is null || !model.IsAlive())
        {
            return;
        }
        left = MathF.Max(0f, left - Time.DeltaTime);
        // Back at once, then eased forward to rest.
        var share = duration > 0f ? left / duration : 0f;
        model.LocalRotation = rest * Quat.Euler(-degrees * share, 0f, 0f);
    }
}
