namespace FlipRider.Engine;

/// <summary>A loaded scene: its root objects in creation order.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> roots = new();

    internal Scene(int buildIndex, string name, bool persistent = false)
    {
        BuildIndex = buildIndex;
        Name = name;
        IsPersistent = persistent;
    }

    /// <summary>-1 for the scene of survivors and for the empty scene before the first load.</summary>
    public int BuildIndex { get; }

    public string Name { get; }

    public bool IsPersistent { get; }

    /// <summary>False while the scene is being built: its objects get no hooks until it is switched in.</summary>
    public bool IsLive { get; internal set; }

    public IReadOnlyList<GameObject> Roots => roots;

    internal void AddRoot(GameObject obj)
    {
        if (!roots.Contains(obj))
        {
            roots.Add(obj);
        }
    }

    internal void RemoveRoot(GameObject obj) => roots.Remove(obj);
}
