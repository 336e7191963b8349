namespace Ferngate.Game;

/// <summary>A scrolling backdrop: moves under its parent and slides the main texture of its renderer.</summary>
public class SideScrolling : Behaviour
{
    public float bgSpeed;
    public Renderer? bgRend;
    public GameObject? ParentRef;

    protected override void Start()
    {
        if (ParentRef is not null)
        {
            Transform.SetParent(ParentRef.Transform);
        }
    }

    protected override void Update()
    {
        if (bgRend is null)
        {
            return;
        }
        var material = bgRend.Material;
        var step = bgSpeed * Time.DeltaTime;
        material.MainTextureOffset += new Vector2(step, step);
    }
}
