// Stand-in: the full class comes with its own issue.
namespace Ferngate.Game;

/// <summary>The driving tutorial; the intro dialogue's end shows it and raises its first step.</summary>
public sealed class CarTutorialHandling : Behaviour
{
    public static CarTutorialHandling? Instance;

    public GameObject? ParentTutorialObj;
    public bool RaceButton;

    protected override void Awake() => Instance = this;
}
