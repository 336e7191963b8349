namespace Ferngate.Game;

/// <summary>One retreat point of a level: whether someone holds it or has been there, and who comes to help.</summary>
[Serializable]
public class RetreatActionsBase
{
    public bool inUse;
    public bool visited;
    public Transform? retreatPosition;
    public List<EnemyAI> reinforcements = [];
}
