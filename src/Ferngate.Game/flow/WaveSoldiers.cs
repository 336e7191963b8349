namespace Ferngate.Game;

/// <summary>
/// The soldiers of every wave of a <see cref="KillAllEnemies_EnemiesInstantiatingMission"/>, made with the level,
/// one per spawn point with its marker, and kept switched off until the mission calls each up. A wave's arrival
/// then builds no body in play: the soldier has woken at load and only starts when he is switched on.
/// </summary>
public sealed class WaveSoldiers : Behaviour
{
    public KillAllEnemies_EnemiesInstantiatingMission? Mission;

    [NonSerialized]
    private readonly Queue<GameObject> waiting = new();

    protected override void Awake()
    {
        if (!Mission.IsAlive() || !Mission.InstantiateEnemyObj.IsAlive())
        {
            return;
        }
        Mission.Soldiers = this;
        foreach (var wave in Mission.enemiesInstantiation)
        {
            foreach (var point in wave?.PositionsOfInstantiation ?? [])
            {
                if (point.IsAlive())
                {
                    waiting.Enqueue(Make(point.Transform.Position));
                }
            }
        }
    }

    private GameObject Make(Vector3 at)
    {
        var soldier = Instantiate(Mission!.InstantiateEnemyObj!, at, Quaternion.Identity);
        if (Mission.SimpleEnemyHUD.IsAlive())
        {
            var mark = Instantiate(Mission.SimpleEnemyHUD);
            mark.Transform.SetParent(soldier.Transform, false);
            mark.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
        }
        if (waiting.Count == 0 && soldier.GetComponent<Animator>() is { } animator)
        {
            // One still step at load: the first play of the soldiers' animations is made with the level, not
            // when the first soldier comes in.
            animator.Update(0f);
        }
        soldier.SetActive(false);
        return soldier;
    }

    /// <summary>The next soldier switched on at <paramref name="at"/>, or null once every one made has been called up.</summary>
    public GameObject? Take(Vector3 at)
    {
        while (waiting.Count > 0)
        {
            var soldier = waiting.Dequeue();
            if (soldier.IsAlive())
            {
                soldier.Transform.SetPositionAndRotation(at, Quaternion.Identity);
                soldier.SetActive(true);
                return soldier;
            }
        }
        return null;
    }
}
