namespace Ferngate.Engine;

/// <summary>
/// Steps every enabled clip player and animator in the animation stage of the frame (after frame hooks,
/// delayed calls and routines, and after the navigation agents have moved): legacy clip players first,
/// then animators with their state machines, sampling, events, state behaviours, root motion and IK pass.
/// </summary>
internal sealed class AnimationModule : EngineModule
{
    private readonly List<Component?> items = new(128);
    private readonly Dictionary<Component, int> slots = new(ReferenceEqualityComparer.Instance);
    private int holes;
    private bool stepping;

    public static AnimationModule Current => Runtime.GetModule<AnimationModule>() ?? Runtime.RegisterModule(new AnimationModule());

    public override int Order => 100;

    public int Count => items.Count - holes;

    public void Add(Component c)
    {
        if (slots.ContainsKey(c))
        {
            return;
        }
        slots[c] = items.Count;
        items.Add(c);
    }

    public void Remove(Component c)
    {
        if (slots.Remove(c, out var slot))
        {
            items[slot] = null;
            holes++;
            Compact();
        }
    }

    protected internal override void AnimationStep(float deltaTime)
    {
        stepping = true;
        try
        {
            // Clip players first: an animator's IK may aim at something a clip moved this frame.
            for (var i = 0; i < items.Count; i++)
            {
                if (items[i] is Animation a && a.IsActiveAndEnabled)
                {
                    a.Step(deltaTime);
                }
            }
            for (var i = 0; i < items.Count; i++)
            {
                if (items[i] is Animator an && an.IsActiveAndEnabled)
                {
                    an.StepFromModule(deltaTime);
                }
            }
        }
        finally
        {
            stepping = false;
        }
        Compact();
    }

    private void Compact()
    {
        if (stepping || holes == 0)
        {
            return;
        }
        var w = 0;
        for (var r = 0; r < items.Count; r++)
        {
            if (items[r] is { } c)
            {
                slots[c] = w;
                items[w++] = c;
            }
        }
        items.RemoveRange(w, items.Count - w);
        holes = 0;
    }

    protected internal override void Reset()
    {
        items.Clear();
        slots.Clear();
        holes = 0;
        AnimationEventDispatcher.Reset();
    }
}
