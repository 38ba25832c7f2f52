using Quor.Engine.Maths;

/// <summary>Helpers over lists of any element kind.</summary>
public static class ListExtensions
{
    /// <summary>
    /// Reorders in place as one single cycle through all positions: each element, from the end, is swapped with a
    /// randomly chosen element strictly before it, so no element keeps its place (two elements always swap).
    /// This is intended: board layouts, target searches, chest rewards and scripted characters rely on every
    /// element moving. Uses the shared random source.
    /// </summary>
    public static void Shuffle<T>(this IList<T> list)
    {
        var n = list.Count;
        while (n > 1)
        {
            var i = n - 1;
            var k = SharedRandom.Range(0, i);
            (list[i], list[k]) = (list[k], list[i]);
            n = i;
        }
    }

    /// <summary>The last element; an empty list is an error the caller must rule out.</summary>
    public static T Last<T>(this IList<T> list)
    {
        if (list.Count == 0) throw new IndexOutOfRangeException("Empty List");
        return list[list.Count - 1];
    }

    public static List<T> CloneList<T>(this IList<T> list) where T : ICloneable
    {
        var result = new List<T>(list.Count);
        foreach (var item in list) result.Add((T)item.Clone());
        return result;
    }

    public static Dictionary<TKey, TValue> CloneDictionaryCloningValues<TKey, TValue>(this Dictionary<TKey, TValue> dictionary)
        where TKey : notnull where TValue : ICloneable
    {
        var result = new Dictionary<TKey, TValue>(dictionary.Count, dictionary.Comparer);
        foreach (var (key, value) in dictionary) result.Add(key, (TValue)value.Clone());
        return result;
    }
}

public static class ArrayExtensions
{
    public static T[] AddItemToArray<T>(this T[] source, T itemToAdd)
    {
        var result = new T[source.Length + 1];
        Array.Copy(source, result, source.Length);
        result[source.Length] = itemToAdd;
        return result;
    }
}
