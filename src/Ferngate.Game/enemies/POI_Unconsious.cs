namespace Ferngate.Game;

/// <summary>A marker on a soldier's body that a knock-out switches on.</summary>
public class POI_Unconsious : POI_Base
{
    public CharacterStats? owner;

    protected override void Start()
    {
        owner = GetComponentInParent<CharacterStats>();
        if (owner is not null)
        {
            owner.enableOnUnconsious = this;
        }
        Enabled = false;
    }
}
