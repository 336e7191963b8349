namespace Ferngate.Game;

/// <summary>
/// Gives the dog prefab its body when it wakes: the dog rig (<see cref="DogRig"/>) under a child (the model, with its clip
/// player), the clips under the names the dog plays them by, and the bite's blood at the jaw.
/// </summary>
public sealed class DogBody : Behaviour
{
    public string modelName = "Model";

    public Color fur = new(0.55f, 0.4f, 0.25f);

    public AnimationClip[] clips = [];

    public string[] clipNames = [];

    protected override void Awake()
    {
        var model = Transform.Find(modelName)?.GameObject;
        if (model is null)
        {
            model = DogRig.Build(modelName, new Vector4(fur.R, fur.G, fur.B, 1f));
            model.Transform.SetParent(Transform, worldPositionStays: false);
            var jaw = model.Transform.FindDeep("Jaw") ?? model.Transform;
            var blood = BloodSpray.Create(jaw, "BiteBlood", new Vector3(0f, 0f, 0.12f));
            if (GetComponent<DogScript>() is { } dog && dog.BloodEffect is null)
            {
                dog.BloodEffect = blood;
            }
        }
        LegacyClips.Bind(model.GetComponent<Animation>() ?? model.AddComponent<Animation>(), clips, clipNames);
    }
}
