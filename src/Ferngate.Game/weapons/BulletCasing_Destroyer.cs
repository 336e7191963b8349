namespace Ferngate.Game;

/// <summary>A pooled casing: it clinks on what it touches and goes back to the pool 1.2 s after it was taken.</summary>
public sealed class BulletCasing_Destroyer : Behaviour
{
    /// <summary>Seconds a casing is out of the pool.</summary>
    public const float Lifetime = 1.2f;

    public AudioClip[] shellSounds = [];

    protected override void OnEnable() => Invoke(nameof(DeactiveCasing), Lifetime);

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.GameObject.Layer != 11 && shellSounds.Length > 0)
        {
            AudioSource.PlayClipAtPoint(shellSounds[Random.Range(0, shellSounds.Length)], collision.GameObject.Transform.Position);
        }
    }

    public void DeactiveCasing()
    {
        ResetPose();
        GameObject.SetActive(false);
    }

    protected override void OnDisable()
    {
        ResetPose();
        CancelInvoke(nameof(DeactiveCasing));
    }

    private void ResetPose()
    {
        Transform.Position = Vector3.Zero;
        Transform.LocalPosition = Vector3.Zero;
        Transform.Rotation = Quaternion.Identity;
        Transform.LocalRotation = Quaternion.Identity;
    }
}
