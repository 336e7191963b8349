using System.Collections;

namespace Ferngate.Game;

/// <summary>Ticks a fixed group of soldiers (its active children) every 0.03 s, starting 1 s after it starts.</summary>
public class EnemyAI_Optimization : Behaviour
{
    public EnemyAI[] Enemies = [];

    [NonSerialized]
    private readonly WaitForSeconds pause = new(0.03f);

    protected override void Start()
    {
        Enemies = GetComponentsInChildren<EnemyAI>();
        Invoke(nameof(startCor), 1f);
    }

    private void startCor() => StartCoroutine(TickGroup());

    private IEnumerator TickGroup()
    {
        while (true)
        {
            foreach (var enemy in Enemies)
            {
                if (enemy.IsAlive())
                {
                    enemy.Tick();
                }
            }
            yield return pause;
        }
    }
}
