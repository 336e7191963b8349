// Stand-in: the full class comes with its own issue.
namespace Ferngate.Game;

/// <summary>The count of plant-eaters still alive; losing the last one fails the level.</summary>
public sealed class HerbiDinoLeft : Behaviour
{
    public static HerbiDinoLeft? Instance;

    public int Counter;

    public Ferngate.Engine.UI.Label? HerbiLeftText;

    /// <summary>How often <see cref="GameOver"/> ran; the full class fails the level instead.</summary>
    [NonSerialized]
    public int GameOverCalls;

    public void GameOver() => GameOverCalls++;

    protected override void Awake()
    {
        Instance = this;
        Counter = Transform.ChildCount;
    }
}
