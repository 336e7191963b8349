namespace Ferngate.Game;

/// <summary>
/// Moves the dialogue camera: through the children of the first position while the first line runs, then to
/// child 0 of one position per further line. A dialogue with more lines than positions stays at the last one.
/// </summary>
public sealed class CameraPositioningAccordingToDialogue : Behaviour
{
    public GameObject?[] DialoguePositions = [];
    public int counter;
    public int num;
    public GameObject? CameraObj;

    protected override void Start()
    {
        if (CameraObj.IsAlive())
        {
            CameraObj.SetActive(true);
        }
        if (DialoguePositions.Length > 0 && DialoguePositions[0].IsAlive())
        {
            var first = DialoguePositions[0]!.Transform;
            for (var i = 0; i < first.ChildCount; i++)
            {
                Invoke(nameof(FirstPosition), i == 0 ? 0f : i + 1.3f);
            }
        }
        counter = 1;
    }

    public void FirstPosition()
    {
        if (!CameraObj.IsAlive() || DialoguePositions.Length == 0 || !DialoguePositions[0].IsAlive())
        {
            return;
        }
        var first = DialoguePositions[0]!.Transform;
        if (num < first.ChildCount)
        {
            MoveTo(first.GetChild(num));
        }
        num += 1;
    }

    public void NextPosition()
    {
        if (!CameraObj.IsAlive())
        {
            return;
        }
        CancelInvoke(nameof(FirstPosition));
        if (counter < DialoguePositions.Length && DialoguePositions[counter] is { } position && position.IsAlive()
            && position.Transform.ChildCount > 0)
        {
            MoveTo(position.Transform.GetChild(0));
        }
        counter += 1;
    }

    /// <summary>Stops the camera-path movers on the first position.</summary>
    public void StopOBj()
    {
        if (DialoguePositions.Length > 0 && DialoguePositions[0].IsAlive())
        {
            foreach (var mover in DialoguePositions[0]!.GetComponents<Behaviour>())
            {
                mover.StopAllCoroutines();
            }
        }
    }

    private void MoveTo(Transform point) => CameraObj!.Transform.SetPositionAndRotation(point.Position, point.Rotation);
}
