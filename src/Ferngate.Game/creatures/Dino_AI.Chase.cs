namespace Ferngate.Game;

public sealed partial class Dino_AI
{
    private void ChaseState()
    {
        if (Herbivoures)
        {
            if (HerbivorSoundOnlyOnce)
            {
                DinoAudio?.Attack1Sound();
                HerbivorSoundOnlyOnce = false;
            }
            AttackToPatrol = true;
            AI_States = States.Patrol;
            return;
        }
        if (!TRex_ForEnclosure)
        {
            OrdinaryChase();
        }
        else if (Jeep_TRex_Level)
        {
            JeepChase();
        }
        else
        {
            EnclosureChase();
        }
    }

    private void OrdinaryChase()
    {
        if (DeactivePointIfDinoAlerted && DeactivePoint.IsAlive())
        {
            DeactivePoint.SetActive(false);
        }
        RoarAndCalls();
        ChaseClip();
        var beyond = MeasureTarget();
        if (agent is null || !agent.IsOnNavMesh)
        {
            return;
        }
        if (beyond)
        {
            Pursue(TRex ? walkSpeed : runSpeed);
        }
        else
        {
            Strike();
        }
    }

    private void JeepChase()
    {
        RoarAndCalls();
        if (Dimetrodon)
        {
            SetClipSpeed("Walk", 3f);
            CrossFade("Walk");
        }
        CrossFade("Run");
        var beyond = MeasureTarget();
        if (agent is null || !agent.IsOnNavMesh)
        {
            return;
        }
        if (beyond)
        {
            runSpeed = distanceToTarget > 25f ? 12f : 2.8f;
            Pursue(runSpeed);
        }
        else
        {
            Strike();
        }
    }

    private void EnclosureChase()
    {
        // A chase that has not asked for a path yet asks first; only a target out of reach sends it back.
        if (agent is not null && agent.IsOnNavMesh && !agent.HasPath && target.IsAlive())
        {
            SteerTo(agent, ref steeredTo, target.Transform.Position, 0.9f * StoppingDistance);
        }
        if (agent is null || !agent.HasPath)
        {
            StartFuncForTrexEnclosureLevel();
            return;
        }
        RoarAndCalls();
        ChaseClip();
        var beyond = MeasureTarget();
        if (beyond && agent.IsOnNavMesh)
        {
            if (TRex)
            {
                walkSpeed = distanceToTarget > 25f ? 8f : 4.5f;
            }
            Pursue(TRex ? walkSpeed : runSpeed);
        }
        else if (!beyond)
        {
            Strike();
        }
    }

    /// <summary>After the target at <paramref name="speed"/>; a bite in flight misses.</summary>
    private void Pursue(float speed)
    {
        agent!.IsStopped = false;
        agent.Speed = speed;
        // A little inside the bite range, so the next tick finds it there and bites.
        SteerTo(agent, ref steeredTo, target!.Transform.Position, 0.9f * StoppingDistance);
        CancelBite();
    }

    /// <summary>Close enough (or nothing to chase): stand and bite.</summary>
    private void Strike()
    {
        if (agent.IsAlive() && agent.IsOnNavMesh)
        {
            agent.IsStopped = true;
            // It plants its feet: no skid on into the prey.
            agent.Velocity = Vector3.Zero;
        }
        AI_States = States.Attack;
    }

    /// <summary>Distance to the target; true when there is a target beyond the stopping distance.</summary>
    private bool MeasureTarget()
    {
        if (!target.IsAlive())
        {
            return false;
        }
        distanceToTarget = Vector3.Distance(Transform.Position, target.Transform.Position);
        return distanceToTarget > StoppingDistance;
    }

    private void ChaseClip()
    {
        if (Dimetrodon)
        {
            SetClipSpeed("Walk", 3f);
            CrossFade("Walk");
        }
        else if (TRex || Carnotaurus)
        {
            CrossFade("Walk");
        }
        else
        {
            CrossFade("Run");
        }
    }
}
