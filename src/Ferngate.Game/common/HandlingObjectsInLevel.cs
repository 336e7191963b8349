namespace Ferngate.Game;

/// <summary>Hides scene objects a level does without, when it is created or when it starts.</summary>
public sealed class HandlingObjectsInLevel : Behaviour
{
    public GameObject?[] DisableObjects = [];
    public bool OnAwake;

    protected override void Awake()
    {
        if (OnAwake)
        {
            DisableObjs();
        }
    }

    protected override void Start()
    {
        if (!OnAwake)
        {
            DisableObjs();
        }
    }

    public void DisableObjs()
    {
        foreach (var o in DisableObjects)
        {
            if (o.IsAlive())
            {
                o.SetActive(false);
            }
        }
    }
}
