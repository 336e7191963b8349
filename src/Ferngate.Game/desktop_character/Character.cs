namespace Ferngate.Game;

/// <summary>The hub of the desktop third-person character: it takes the input and runs the body's sequences.</summary>
public sealed class Character : Behaviour
{
    public Inventory? inventory;

    protected override void Awake()
    {
        inventory ??= GetComponent<Inventory>();
    }

    protected override void Start()
    {
        if (inventory.IsAlive())
        {
            inventory.character = this;
        }
    }
}
