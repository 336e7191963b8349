namespace Ferngate.Game;

/// <summary>
/// Builds the engine's humanoid rig (bones and their drawn shapes) as the last child of its object when the
/// object wakes. The rig comes with an animator carrying the humanoid avatar, which the character's own
/// animator takes over at start (<see cref="PlayerControl.SetupAnimator"/>), as with an imported model.
/// Keeping the rig in code leaves one definition of its bones for every character that wears it.
/// </summary>
public sealed class HumanoidModel : Behaviour
{
    public string modelName = "Model";

    protected override void Awake()
    {
        // A copy of a character that already wears its rig keeps the copied one.
        if (Transform.Find(modelName) is not null)
        {
            return;
        }
        var rig = HumanoidRig.Build(modelName);
        rig.Transform.SetParent(Transform, worldPositionStays: false);
    }
}
