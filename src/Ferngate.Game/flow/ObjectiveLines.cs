namespace Ferngate.Game;

/// <summary>
/// The objective panel as the chain pieces use it: a line's tick marks are its children, the list its parent and
/// the panel its grandparent. Unset or short lines are skipped.
/// </summary>
internal static class ObjectiveLines
{
    public static GameObject? Panel(GameObject? line) => line.IsAlive() ? line.Transform.Parent?.Parent?.GameObject : null;

    /// <summary>Shows tick <paramref name="child"/> of the line and the objective panel.</summary>
    public static void Tick(GameObject? line, int child)
    {
        if (!line.IsAlive())
        {
            return;
        }
        if (line.Transform.ChildCount > child)
        {
            line.Transform.GetChild(child).GameObject.SetActive(true);
        }
        Panel(line)?.SetActive(true);
    }

    public static void HidePanel(GameObject? line) => Panel(line)?.SetActive(false);

    /// <summary>A broken chain piece is named once in the log, not every time it is reached.</summary>
    public static void WarnOnce(Behaviour piece, ref bool warned, string problem)
    {
        if (!warned)
        {
            warned = true;
            Debug.LogWarning($"{piece.GetType().Name} on {piece.GameObject.Path} {problem}");
        }
    }
}
