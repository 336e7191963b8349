namespace Ferngate.Game;

/// <summary>A shootable egg; a hit swaps it for its broken model, its first child.</summary>
public sealed class DinoEgg : Behaviour
{
    public GameObject? DestroyedEgg;

    public void EnableDestroyedEgg()
    {
        if (DestroyedEgg.IsAlive())
        {
            DestroyedEgg.Transform.SetParent(null, worldPositionStays: true);
            DestroyedEgg.SetActive(true);
        }
        GameObject.SetActive(false);
    }

    protected override void Start() => DestroyedEgg = Transform.ChildCount > 0 ? Transform.GetChild(0).GameObject : null;
}
