namespace Ferngate.Game;

/// <summary>A group of soldiers (its direct children) that the end of the intro dialogue freezes.</summary>
public class DisableEnemies : Behaviour
{
    public static DisableEnemies? Instance;

    protected override void Awake() => Invoke(nameof(DeactiveFunc), 0f);

    private void DeactiveFunc()
    {
        if (GameObject.ActiveInHierarchy)
        {
            Instance = this;
        }
    }

    /// <summary>Stops the animator and the navigation agent of every direct child that has an animator.</summary>
    public void DisableEnemiesFunc()
    {
        foreach (var child in Transform.Children)
        {
            if (child.GetComponent<Animator>() is { } animator)
            {
                animator.Enabled = false;
                if (child.GetComponent<NavMeshAgent>() is { } agent)
                {
                    agent.Enabled = false;
                }
            }
        }
    }

    /// <summary>Starts the animator and the navigation agent of every direct child again.</summary>
    public void EnableEnemiesFunc()
    {
        foreach (var child in Transform.Children)
        {
            if (child.GetComponent<Animator>() is { } animator)
            {
                animator.Enabled = true;
            }
            if (child.GetComponent<NavMeshAgent>() is { } agent)
            {
                agent.Enabled = true;
            }
        }
    }
}
