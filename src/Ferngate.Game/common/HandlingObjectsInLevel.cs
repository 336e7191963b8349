namespace Ferngate.Game;

/// <summary>Hides scene objects a level does not use, when it wakes (<see cref="OnAwake"/>) or when it starts.</summary>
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
        foreach (var obj in DisableObjects)
        {
            if (obj.IsAlive())
            {
                obj.SetActive(false);
            }
        }
    }
}
