namespace Ferngate.Game;

/// <summary>
/// A person in a cut-scene: the humanoid model under its object and the object's own animator driving it, with
/// no brain, weapons or hit zones. The timeline moves the object and sets its animator's parameters.
/// </summary>
public sealed class CutsceneActor : Behaviour
{
    public string modelName = "Model";

    protected override void Awake()
    {
        if (Transform.Find(modelName) is null)
        {
            var model = HumanoidRig.Build(modelName);
            model.Transform.SetParent(Transform, worldPositionStays: false);
            // The model's own animator would fight the actor's over the same bones.
            if (model.GetComponent<Animator>() is { } own)
            {
                DestroyImmediate(own);
            }
        }
        if (GetComponent<Animator>() is { } animator)
        {
            animator.Avatar = HumanoidRig.Avatar;
        }
    }
}
