namespace Dashline.Engine.Collections;

/// <summary>Small list operations the engine's registries share.</summary>
internal static class ListExtensions
{
    /// <summary>Adds <paramref name="item"/> unless the list already holds it; true when it was added.</summary>
    public static bool AddOnce<T>(this List<T> list, T item)
    {
        if (list.Contains(item))
        {
            return false;
        }

        list.Add(item);
        return true;
    }
}
