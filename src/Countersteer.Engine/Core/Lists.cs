namespace Countersteer.Engine;

internal static class Lists
{
    /// <summary>
    /// Removes an item found by reference. <see cref="List{T}.Remove"/> asks the item type's default comparer, which
    /// is made at its first use: for the engine's lists, when the first of a kind is destroyed or switched off, in
    /// the middle of a race.
    /// </summary>
    public static bool RemoveSame<T>(this List<T> list, T item) where T : class
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (!ReferenceEquals(list[i], item)) continue;
            list.RemoveAt(i);
            return true;
        }
        return false;
    }
}
