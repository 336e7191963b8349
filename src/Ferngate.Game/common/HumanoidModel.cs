namespace Ferngate.Game;

/// <summary>
/// Builds the engine's humanoid rig (bones and their drawn shapes) as the last child of its object when the
/// object wakes. The rig comes with an animator carrying the humanoid avatar, which the character's own
/// animator takes over at start (<see cref="PlayerControl.SetupAnimator"/>), as with an imported model.
/// Keeping the rig in code leaves one definition of its bones for every character that wears it. A figure
/// in its own clothes (a civilian) sets <see cref="dressed"/>; one played by a legacy clip player lists its
/// clips, each under the name of <see cref="clipNames"/> at the same place (or its own), and plays the first.
/// </summary>
public sealed class HumanoidModel : Behaviour
{
    public string modelName = "Model";

    public bool dressed;

    public Color shirt = new(0.78f, 0.68f, 0.45f);

    public Color trousers = new(0.25f, 0.3f, 0.4f);

    public AnimationClip[] clips = [];

    public string[] clipNames = [];

    /// <summary>
    /// The figure's own animator plays the rig (a scripted figure with no brain to hand it over): it takes the
    /// rig's avatar, and the rig's own animator goes so the two do not fight over the bones.
    /// </summary>
    public bool ownAnimator;

    protected override void Awake()
    {
        // A copy of a character that already wears its rig keeps the copied one.
        if (Transform.Find(modelName) is null)
        {
            var rig = dressed
                ? HumanoidRig.Build(modelName, new Vector4(shirt.R, shirt.G, shirt.B, 1f), new Vector4(trousers.R, trousers.G, trousers.B, 1f))
                : HumanoidRig.Build(modelName);
            rig.Transform.SetParent(Transform, worldPositionStays: false);
            if (ownAnimator && GetComponent<Animator>() is { } own && rig.GetComponent<Animator>() is { } rigs)
            {
                own.Avatar = rigs.Avatar;
                DestroyImmediate(rigs);
            }
        }
        if (clips.Length > 0)
        {
            var player = GetComponent<Animation>() ?? GameObject.AddComponent<Animation>();
            LegacyClips.Bind(player, clips, clipNames);
            // The first clip is what the figure does until told otherwise (a keeper stands idle in his cage).
            player.Play(clipNames.Length > 0 && clipNames[0].Length > 0 ? clipNames[0] : clips[0].Name);
        }
    }
}
