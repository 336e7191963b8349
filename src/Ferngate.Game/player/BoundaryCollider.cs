/*
 * Trigger and collision contacts both go through Warn, which shows the text and books DisableText
 * by name to hide it again.
 */
namespace Ferngate.Game;

/// <summary>Shows the warning at the level's edge for 1.5 s when the player reaches a boundary.</summary>
public sealed class BoundaryCollider : Behaviour
{
    public GameObject? textObj;

    protected override void OnTriggerEnter(Collider other) => Warn(other.GameObject);

    protected override void OnCollisionEnter(Collision collision) => Warn(collision.Collider.GameObject);

    private void Warn(GameObject other)
    {
        // This object must carry the Player tag and the touched one the BoundaryCollider tag;
        // otherwise nothing happens.
        if (!CompareTag("Player") || !other.CompareTag("BoundaryCollider"))
        {
            return;
        }
        if (textObj.IsAlive())
        {
            textObj.SetActive(true);
        }
        Invoke(nameof(DisableText), 1.5f);
    }

    public void DisableText()
    {
        if (textObj.IsAlive())
        {
            textObj.SetActive(false);
        }
    }
}
