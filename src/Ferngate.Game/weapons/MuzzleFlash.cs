namespace Ferngate.Game;

/// <summary>
/// The flash at a gun's muzzle: a bright star shown for a few hundredths of a second on every shot, with the
/// muzzle's light. Sits on the muzzle beside its particle system; its child is the star.
/// </summary>
public sealed class MuzzleFlash : Behaviour
{
    public float showFor = 0.05f;

    public GameObject? Light;

    [NonSerialized]
    private float hideAt = float.NegativeInfinity;

    /// <summary>Whether the star is shown now.</summary>
    public bool Shown => Transform.ChildCount > 0 && Transform.GetChild(0).GameObject.ActiveSelf;

    /// <summary>Flashes the muzzle whose particle system is <paramref name="muzzle"/>, when it has a flash.</summary>
    public static void At(ParticleSystem muzzle)
    {
        if (muzzle.GetComponent<MuzzleFlash>() is { } flash)
        {
            flash.Fire();
        }
    }

    public void Fire()
    {
        hideAt = Time.UnscaledTime + showFor;
        Show(true);
        if (Transform.ChildCount > 0)
        {
            // A new turn of the star each shot, so a burst flickers.
            Transform.GetChild(0).LocalRotation = Quat.Euler(0f, 0f, Random.Range(0f, 90f));
        }
    }

    protected override void Update()
    {
        if (Time.UnscaledTime >= hideAt && Shown)
        {
            Show(false);
        }
    }

    private void Show(bool on)
    {
        if (Transform.ChildCount > 0)
        {
            Transform.GetChild(0).GameObject.SetActive(on);
        }
        if (Light.IsAlive())
        {
            Light.SetActive(on);
        }
    }
}
