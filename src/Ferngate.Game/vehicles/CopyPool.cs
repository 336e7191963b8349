namespace Ferngate.Game;

/// <summary>
/// Copies of one template that a fight shows again and again (a cannon's shells and dust, a shell's blast): a
/// copy is free once its object is inactive, so a cannon firing all level long makes each copy once. One-shot
/// particle systems on a copy switch it off when they are done instead of destroying it. The copies belong to
/// the scene and go with it.
/// </summary>
public sealed class CopyPool(GameObject template)
{
    private readonly List<GameObject> copies = new(4);

    public GameObject Template => template;

    /// <summary>Copies made so far.</summary>
    public int Made => copies.Count;

    /// <summary>A pool for <paramref name="template"/>: <paramref name="pool"/> itself while it is for the same one.</summary>
    public static CopyPool For(CopyPool? pool, GameObject template) => pool is not null && pool.Template == template ? pool : new CopyPool(template);

    /// <summary>Shows a free copy, or a new one, at this place; <paramref name="made"/> is true for a new one.</summary>
    public GameObject Take(Vector3 position, Quaternion rotation, out bool made)
    {
        GameObject? copy = null;
        for (var i = 0; i < copies.Count && copy is null; i++)
        {
            if (copies[i].IsAlive() && !copies[i].ActiveSelf)
            {
                copy = copies[i];
            }
        }
        made = copy is null;
        if (copy is null)
        {
            copies.RemoveAll(static c => !c.IsAlive());
            copy = EngineObject.Instantiate(template, position, rotation);
            foreach (var particles in copy.GetComponentsInChildren<ParticleSystem>(includeInactive: true))
            {
                if (particles.Main.StopAction == ParticleSystemStopAction.Destroy)
                {
                    particles.Main.StopAction = ParticleSystemStopAction.Disable;
                }
            }
            copies.Add(copy);
        }
        else
        {
            copy.Transform.SetPositionAndRotation(position, rotation);
        }
        copy.SetActive(true);
        return copy;
    }
}
