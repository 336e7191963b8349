namespace Ferngate.Game;

/// <summary>A destructible objective model (a fuel tanker among them): destroyed, it leaves its wreck and fire.</summary>
public sealed class ModelDestroy : Behaviour
{
    /// <summary>The wreck, detached and shown in the model's place.</summary>
    public GameObject? DestroyBody;

    public GameObject? Fire;

    /// <summary>This objective's line (child 0 is its tick, its grandparent the objective panel).</summary>
    public GameObject? Objective_Which_Is_Completed;

    public bool Tanker;

    /// <summary>How often the model was destroyed (the shot, bomb and mounted-gun paths guard against repeats).</summary>
    [NonSerialized]
    public int DestroyCalls;

    private bool warned;

    public void DestroyModel()
    {
        DestroyCalls++;
        if (SoundEffectsHelper.Instance is { } sounds && sounds.IsAlive())
        {
            if (Random.Range(0, 2) == 0)
            {
                sounds.Destroy1Effect();
            }
            else
            {
                sounds.Destroy2Effect();
            }
        }
        if (PlayerHealth.Instance is { } health && health.IsAlive() && health.HealthBar is { FillAmount: > 0f })
        {
            ObjectiveLines.Tick(Objective_Which_Is_Completed, 0);
            Invoke(nameof(Disable_Obj_Panel), 2f);
        }
        if (Tanker)
        {
            PointsCollection.Index += 1;
            var chain = Transform.Parent?.GameObject.GetComponent<PointsCollection>();
            if (chain is null)
            {
                ObjectiveLines.WarnOnce(this, ref warned, "has no PointsCollection on its parent; the chain does not move on");
            }
            // The last tanker reads past the chain's end; there is no next point then.
            PointCollision.NextObj = chain?.PointAt(PointsCollection.Index);
        }
        if (DestroyBody.IsAlive())
        {
            DestroyBody.Transform.SetParent(null, true);
            DestroyBody.SetActive(true);
        }
        if (Fire.IsAlive())
        {
            Fire.SetActive(true);
        }
        GameObject.SetActive(false);
    }

    public void Disable_Obj_Panel() => ObjectiveLines.HidePanel(Objective_Which_Is_Completed);

    /// <summary>Bound in scene data: the level is won and time stops.</summary>
    public void LevelComplete()
    {
        if (GameOverAndCompleteHandler.Instance is { } end && end.IsAlive())
        {
            end.GameCompleteFunc();
        }
        Time.TimeScale = 0f;
    }
}
