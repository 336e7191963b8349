namespace Ferngate.Game;

/// <summary>Takes the listed soldiers out of the soldier scheduler, once each has registered there.</summary>
public class RemoveTheseEnemiesFromEnemyAI : Behaviour
{
    public GameObject[] Enemies = [];

    [NonSerialized]
    private bool[] done = [];

    protected override void Start()
    {
        done = new bool[Enemies.Length];
        RemoveRegistered();
    }

    // A listed soldier that starts after this component registers later; it is taken out on the first
    // frame after it did, so the result does not depend on who started first.
    protected override void Update() => RemoveRegistered();

    private void RemoveRegistered()
    {
        var pending = false;
        for (var i = 0; i < Enemies.Length; i++)
        {
            if (done[i])
            {
                continue;
            }
            var brain = Enemies[i].IsAlive() ? Enemies[i].GetComponent<EnemyAI>() : null;
            if (brain is null)
            {
                done[i] = true;
                continue;
            }
            if (brain.enManager is not { } manager)
            {
                pending = true;
                continue;
            }
            manager.RemoveFromLists(brain);
            done[i] = true;
        }
        if (!pending)
        {
            Enabled = false;
        }
    }
}
