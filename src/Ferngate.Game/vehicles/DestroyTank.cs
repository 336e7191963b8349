namespace Ferngate.Game;

/// <summary>
/// Swaps a destroyed tank or flak gun for its wreck: the wreck hull, turret and fire leave the object so that
/// they outlive it and are shown, the blast sounds, and what remains stops being hit by rays.
/// </summary>
public sealed class DestroyTank : Behaviour
{
    public GameObject? DestroyBody;
    public GameObject? DestroyedTurret;
    public GameObject? Fire;

    /// <summary>How often the wreck was asked for (a tank is destroyed once).</summary>
    [NonSerialized]
    public int DestroyedCalls;

    public void DestroyedTank()
    {
        DestroyedCalls++;
        Free(DestroyBody);
        Free(DestroyedTurret);
        Free(Fire);
        if (SoundEffectsHelper.Instance.IsAlive())
        {
            SoundEffectsHelper.Instance.RPGBlastEffect();
        }
        GameObject.Layer = LayerMask.IgnoreRaycastLayer;
        if (GameObject.CompareTag("Flak88") && Transform.ChildCount > 0)
        {
            Transform.GetChild(0).GameObject.SetActive(false);
        }
    }

    private static void Free(GameObject? part)
    {
        if (!part.IsAlive())
        {
            return;
        }
        part.Transform.SetParent(null, worldPositionStays: true);
        part.SetActive(true);
    }
}
