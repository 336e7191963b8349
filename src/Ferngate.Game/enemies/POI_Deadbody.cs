namespace Ferngate.Game;

/// <summary>A marker on a soldier's body that his death switches on.</summary>
public class POI_Deadbody : POI_Base
{
    public CharacterStats? owner;

    protected override void Start()
    {
        owner = GetComponentInParent<CharacterStats>();
        if (owner is not null)
        {
            owner.enableOnDeath = this;
        }
        Enabled = false;
    }
}
