namespace RotorMech.Engine;

/// <summary>
/// The objects of each tag, in creation order, so that a find by tag looks at that tag's objects
/// only. "Untagged", which nearly everything is, is not indexed: a find for it walks the scenes.
/// </summary>
internal sealed class TagIndex
{
    readonly Dictionary<string, List<GameObject>> byTag = new(StringComparer.Ordinal);

    // Made once: a comparer per insertion would cost an object each time an old object is tagged again.
    static readonly Comparer<GameObject> ByCreation = Comparer<GameObject>.Create(static (a, b) => a.creationOrder.CompareTo(b.creationOrder));

    public static bool Indexed(string tag) => tag != "Untagged";

    public void Add(GameObject go, string tag)
    {
        if (!Indexed(tag)) return;
        if (!byTag.TryGetValue(tag, out var list)) byTag[tag] = list = new List<GameObject>();
        // Objects mostly get their tag as they are made: appending keeps the order.
        if (list.Count == 0 || list[^1].creationOrder < go.creationOrder) { list.Add(go); return; }
        int i = list.BinarySearch(go, ByCreation);
        list.Insert(i < 0 ? ~i : i, go);
    }

    public void Remove(GameObject go, string tag)
    {
        if (!Indexed(tag) || !byTag.TryGetValue(tag, out var list)) return;
        // Usually among the newest (projectiles, debris): search from the end.
        int i = list.LastIndexOf(go);
        if (i >= 0) list.RemoveAt(i);
    }

    public List<GameObject>? Of(string tag) => byTag.TryGetValue(tag, out var list) ? list : null;
}
