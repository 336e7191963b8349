namespace Ferngate.Game;

/// <summary>At start, paints its mesh red (<see cref="Red"/>) or else yellow (<see cref="Yellow"/>).</summary>
public sealed class ChangingMeshBackLight_Color : Behaviour
{
    public bool Red;
    public bool Yellow;

    protected override void Start()
    {
        if (GetComponent<MeshRenderer>() is not { } renderer)
        {
            return;
        }
        if (Red)
        {
            renderer.Material.Color = Color.Red;
        }
        else if (Yellow)
        {
            renderer.Material.Color = Color.Yellow;
        }
    }
}
