namespace Ferngate.Game;

/// <summary>A route checkpoint for the player, or for the jeep (<see cref="JeepPoint"/>): passing it shows the next.</summary>
public sealed class PathPointHandling : Behaviour
{
    public GameObject? NextPoint;
    public GameObject? ThisPointHUD;
    public GameObject? OnEnableShowNextObj;
    public GameObject?[] EnableObjs = [];
    public bool JeepPoint;
    public bool OnlyOnce = true;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!OnlyOnce)
        {
            return;
        }
        var passes = JeepPoint
            ? other.GetComponentInParent<JeepCollisionToPoint>() is not null
            : other.GetComponentInParent<PlayerControl>() is not null;
        if (!passes)
        {
            return;
        }
        OnlyOnce = false;
        SetShown(NextPoint, true);
        SetShown(ThisPointHUD, false);
        SetShown(OnEnableShowNextObj, true);
        foreach (var obj in EnableObjs)
        {
            SetShown(obj, true);
        }
    }

    /// <summary>Kept for the scene data that names it; the alert goes through the shot's own path.</summary>
    public void AlertEveryoneInsideRangeTowardsPlayer(float range, CharacterStats player)
    {
    }

    private static void SetShown(GameObject? obj, bool shown)
    {
        if (obj.IsAlive())
        {
            obj.SetActive(shown);
        }
    }
}
