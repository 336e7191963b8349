namespace Ferngate.Game;

/// <summary>Height corrections of the T-Rex body, fired from animation events.</summary>
public sealed class TRexYTransformAdjustment : Behaviour
{
    public Transform? TRex;

    public float YPose1;

    public float YPose2;

    public void YPose1Func() => Raise(YPose1);

    public void YPose2Func() => Raise(YPose2);

    private void Raise(float metres)
    {
        if (TRex.IsAlive())
        {
            TRex.Position += new Vector3(0f, metres, 0f);
        }
    }
}
