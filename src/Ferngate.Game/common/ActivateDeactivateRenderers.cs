namespace Ferngate.Game;

/// <summary>One-shot switches for a set of renderers: <see cref="activate"/>, then <see cref="deActivate"/>, each cleared once done.</summary>
public sealed class ActivateDeactivateRenderers : Behaviour
{
    public bool activate;
    public bool deActivate;
    public MeshRenderer?[] meshRens = [];

    protected override void Update()
    {
        if (activate)
        {
            SetAll(true);
            activate = false;
        }
        if (deActivate)
        {
            SetAll(false);
            deActivate = false;
        }
    }

    private void SetAll(bool on)
    {
        foreach (var renderer in meshRens)
        {
            if (renderer.IsAlive())
            {
                renderer.Enabled = on;
            }
        }
    }
}
