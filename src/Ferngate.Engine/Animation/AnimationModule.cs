namespace Ferngate.Engine;

/// <summary>
/// Steps every enabled clip player and animator in the animation stage of the frame (after frame hooks,
/// delayed calls and routines, and after the navigation agents have moved): legacy clip players first,
/// then animators with their state machines, sampling, events, state behaviours, root motion and IK pass.
/// </summary>
internal sealed class AnimationModule : EngineModule
{
    private readonly RegisteredList<Component> items = new();

    public static AnimationModule Current => Runtime.GetModule<AnimationModule>() ?? Runtime.RegisterModule(new AnimationModule());

    public override int Order => 100;

    public void Add(Component c) => items.Add(c);

    public void Remove(Component c) => items.Remove(c);

    protected internal override void AnimationStep(float deltaTime)
    {
        items.BeginPass();
        try
        {
            // Clip players first: an animator's IK may aim at something a clip moved this frame.
            for (var i = 0; i < items.SlotCount; i++)
            {
                if (items[i] is Animation a && a.IsActiveAndEnabled)
                {
                    a.StepFromModule(deltaTime);
                }
            }
            for (var i = 0; i < items.SlotCount; i++)
            {
                if (items[i] is Animator an && an.IsActiveAndEnabled)
                {
                    an.StepFromModule(deltaTime);
                }
            }
        }
        finally
        {
            items.EndPass();
        }
    }

    protected internal override void Reset()
    {
        items.Clear();
        AnimationEventDispatcher.Reset();
    }
}
