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

    /// <summary>How near ahead of a camera point a solid collider may stand before it hides what the line shows.</summary>
    public const float ClearView = 4f;

    protected override void Start()
    {
        WarnBlockedPoints();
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

    /// <summary>
    /// A camera point inside a collider, or with a trunk or wall right in front of it, shows the player nothing
    /// of the scene: say which one when the level loads.
    /// </summary>
    public void WarnBlockedPoints()
    {
        foreach (var position in DialoguePositions)
        {
            if (!position.IsAlive())
            {
                continue;
            }
            for (var i = 0; i < position.Transform.ChildCount; i++)
            {
                var point = position.Transform.GetChild(i);
                if (Blocked(point) is { } what)
                {
                    Debug.LogWarning($"Dialogue camera point '{point.GameObject.Path}' at {point.Position}: {what}; the line's view is hidden.");
                }
            }
        }
    }

    private static string? Blocked(Transform point)
    {
        if (Physics.CheckSphere(point.Position, 0.3f, LayerMask.DefaultRaycastLayers, QueryTriggerInteraction.Ignore))
        {
            return "it stands inside a collider";
        }
        return Physics.Raycast(point.Position, point.Forward, out var hit, ClearView, LayerMask.DefaultRaycastLayers, QueryTriggerInteraction.Ignore)
            ? $"'{hit.Collider!.GameObject.Path}' stands {hit.Distance:0.0} m in front of it"
            : null;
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
