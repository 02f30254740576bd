using System.Numerics;

namespace FlipRider.Engine;

/// <summary>
/// A scene object: a name, a tag, an active flag, a transform and a list of components.
/// An object belongs to the scene that was being built or running when it was made.
/// </summary>
public sealed class GameObject
{
    internal readonly List<Component> components = new();
    private bool activeSelf = true;
    private bool activeInHierarchy;

    public GameObject(string name = "GameObject", GameObject? parent = null)
    {
        Name = name;
        Transform = new Transform(this);
        Runtime = Runtime.Current;
        Scene = Runtime.Scenes.SceneForNewObjects;
        if (parent != null)
        {
            Scene = parent.Scene;
            Transform.SetParent(parent.Transform, keepWorldPose: false);
        }
        else
        {
            Scene.AddRoot(this);
        }

        activeInHierarchy = ComputeActiveInHierarchy();
    }

    public string Name { get; set; }

    /// <summary>The tag colliders and look-ups test; "Untagged" by default.</summary>
    public string Tag { get; set; } = "Untagged";

    public Transform Transform { get; }

    public Scene Scene { get; internal set; }

    internal Runtime Runtime { get; }

    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and every parent active.</summary>
    public bool ActiveInHierarchy => activeInHierarchy;

    public bool IsDestroyed { get; internal set; }

    public IReadOnlyList<Component> Components => components;

    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed)
        {
            return;
        }

        activeSelf = value;
        RefreshActive();
    }

    public T AddComponent<T>()
        where T : Component, new()
    {
        var component = new T();
        Attach(component);
        return component;
    }

    /// <summary>Attaches a component made by the caller (for components with constructor arguments).</summary>
    public T AddComponent<T>(T component)
        where T : Component
    {
        Attach(component);
        return component;
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (includeInactive || activeInHierarchy)
        {
            var own = GetComponent<T>();
            if (own != null)
            {
                return own;
            }
        }

        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.GetChild(i).GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !activeInHierarchy)
        {
            return;
        }

        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                into.Add(t);
            }
        }

        for (var i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).GameObject.GetComponentsInChildren(into, includeInactive);
        }
    }

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>The first active object with this name in the loaded scenes, or null.</summary>
    public static GameObject? Find(string name) => Runtime.Current.Scenes.FindActive(name, static (o, n) => o.Name == n);

    /// <summary>The first active object with this tag in the loaded scenes, or null.</summary>
    public static GameObject? FindWithTag(string tag) => Runtime.Current.Scenes.FindActive(tag, static (o, t) => o.Tag == t);

    /// <summary>Every active object with this tag in the loaded scenes.</summary>
    public static List<GameObject> FindGameObjectsWithTag(string tag)
    {
        var found = new List<GameObject>();
        Runtime.Current.Scenes.CollectActive(o => o.Tag == tag, found);
        return found;
    }

    /// <summary>Destroys the object and everything below it now: disable and destroy hooks run at once.</summary>
    public static void Destroy(GameObject obj) => obj.Runtime.DestroyNow(obj);

    /// <summary>Destroys the object after <paramref name="delaySeconds"/> of scaled time, at the end of that frame.</summary>
    public static void Destroy(GameObject obj, float delaySeconds) => obj.Runtime.DestroyLater(obj, delaySeconds);

    /// <summary>Marks a root object (and so its children) to survive scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject obj)
    {
        var root = obj;
        while (root.Transform.Parent != null)
        {
            root = root.Transform.Parent.GameObject;
        }

        obj.Runtime.Scenes.MakePersistent(root);
    }

    /// <summary>Copies a template: builds it and places the copy at a world position and rotation.</summary>
    public static GameObject Instantiate(Prefab template, Vector2 position, float rotationDegrees = 0, Transform? parent = null)
    {
        var copy = template.Build(parent?.GameObject);
        copy.Transform.Position = position;
        copy.Transform.Rotation = rotationDegrees;
        return copy;
    }

    public override string ToString() => $"{Name} ({Tag})";

    internal void Attach(Component component)
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        }

        component.Bind(this);
        components.Add(component);
        Runtime.OnComponentAdded(component);
    }

    internal void OnParentChanged()
    {
        if (Transform.Parent != null && Transform.Parent.GameObject.Scene != Scene)
        {
            Runtime.Scenes.MoveToScene(this, Transform.Parent.GameObject.Scene);
        }

        RefreshActive();
    }

    private bool ComputeActiveInHierarchy() =>
        activeSelf && (Transform.Parent == null || Transform.Parent.GameObject.activeInHierarchy);

    internal void RefreshActive()
    {
        var now = ComputeActiveInHierarchy();
        if (now == activeInHierarchy)
        {
            return;
        }

        activeInHierarchy = now;
        if (now)
        {
            Runtime.OnObjectActivated(this);
        }
        else
        {
            Runtime.OnObjectDeactivated(this);
        }

        for (var i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).GameObject.RefreshActive();
        }
    }
}
