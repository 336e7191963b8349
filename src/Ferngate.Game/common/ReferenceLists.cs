namespace Ferngate.Game;

/// <summary>
/// Searches of lists of game objects by reference. The list's own search makes the type's comparer the first time it
/// runs, which for a trigger's exit is in play.
/// </summary>
internal static class ReferenceLists
{
    public static int IndexOfReference<T>(this List<T> list, T item)
        where T : class
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i], item))
            {
                return i;
            }
        }
        return -1;
    }

    public static void RemoveReference<T>(this List<T> list, T item)
        where T : class
    {
        if (list.IndexOfReference(item) is >= 0 and var at)
        {
            list.RemoveAt(at);
        }
    }
}
