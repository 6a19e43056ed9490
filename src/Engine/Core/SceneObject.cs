namespace KTGF.Engine;

/// <summary>
/// An object of a scene: a name, a tag, an active flag, a transform and components. It is active in
/// the hierarchy when it and all its ancestors are active.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Behaviour> _components = new();
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    internal bool Dormant;
    internal Scene? RootScene;

    /// <summary>Creates an active root object in the current world's active scene.</summary>
    public SceneObject(string name = "Object") : this(World.Current ?? throw new InvalidOperationException("No current world."), name) { }

    public SceneObject(World world, string name, Transform? parent = null) : this(world, name, parent, dormant: false) { }

    internal SceneObject(World world, string name, Transform? parent, bool dormant)
    {
        World = world;
        Name = name;
        Transform = new Transform(this);
        Dormant = dormant || (parent?.SceneObject.Dormant ?? false);
        if (parent is null) world.ActiveScene.AddRoot(this);
        else Transform.SetParent(parent, worldPositionStays: false);
        _activeInHierarchy = ComputeActiveInHierarchy();
    }

    public World World { get; }
    public string Name
    {
        get => _name ?? MakeNumberedName();
        set
        {
            _name = value;
            _namePrefix = _nameSuffix = null;
        }
    }

    private string? _name;
    private string? _namePrefix, _nameSuffix;
    private int _nameNumber;

    // Kept out of the getter so the getter stays small enough to inline.
    private string MakeNumberedName() =>
        _name = string.Concat(_namePrefix, _nameNumber.ToString(System.Globalization.CultureInfo.InvariantCulture), _nameSuffix);

    /// <summary>
    /// Names the object prefix + number + suffix; the text is made when the name is first read, so
    /// renaming a pooled object at every reuse costs nothing until someone looks.
    /// </summary>
    public void SetNumberedName(string prefix, int number, string suffix)
    {
        _name = null;
        _namePrefix = prefix;
        _nameNumber = number;
        _nameSuffix = suffix;
    }
    public string Tag { get; set; } = "Untagged";
    private int _layer;

    public int Layer
    {
        get => _layer;
        set
        {
            if (_layer == value) return;
            _layer = value;
            Transform.MarkLayerChanged();
        }
    }
    public Transform Transform { get; }
    public bool IsDestroyed { get; private set; }

    /// <summary>The scene whose root this object's root is.</summary>
    public Scene? Scene => Transform.Root.SceneObject.RootScene;

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy && !Dormant;
    public IReadOnlyList<Behaviour> Components => _components;

    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed) return;
        _activeSelf = active;
        RefreshHierarchy();
    }

    private bool ComputeActiveInHierarchy() =>
        _activeSelf && !IsDestroyed && (Transform.Parent is null || Transform.Parent.SceneObject._activeInHierarchy);

    internal void OnParentChanged() => RefreshHierarchy();

    /// <summary>Recomputes the derived active flag here and below, activating parents before children.</summary>
    internal void RefreshHierarchy()
    {
        bool now = ComputeActiveInHierarchy();
        if (now != _activeInHierarchy)
        {
            _activeInHierarchy = now;
            if (!Dormant)
                for (int i = 0; i < _components.Count; i++) World.RefreshLive(_components[i], stopRoutines: !now);
        }
        IReadOnlyList<Transform> children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].SceneObject.RefreshHierarchy();
    }

    /// <summary>Brings a tree built while dormant to life: creation and activation handlers run, parents first.</summary>
    internal void Awaken()
    {
        if (!Dormant) return;
        Dormant = false;
        if (_activeInHierarchy)
            for (int i = 0; i < _components.Count; i++) World.RefreshLive(_components[i], stopRoutines: false);
        IReadOnlyList<Transform> children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].SceneObject.Awaken();
    }

    public T AddComponent<T>() where T : Behaviour, new() => (T)AttachComponent(new T());

    public Behaviour AddComponent(Type type)
    {
        if (!typeof(Behaviour).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"'{type.FullName}' is not a component type.", nameof(type));
        return AttachComponent((Behaviour)Activator.CreateInstance(type)!);
    }

    private Behaviour AttachComponent(Behaviour component)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Object '{Name}' is destroyed.");
        component.Attach(this);
        _components.Add(component);
        if (ActiveInHierarchy) World.RefreshLive(component, stopRoutines: false);
        return component;
    }

    internal void RemoveComponentInternal(Behaviour component) => _components.Remove(component);

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) return t;
        return null;
    }

    public Behaviour? GetComponent(Type type)
    {
        for (int i = 0; i < _components.Count; i++)
            if (type.IsInstanceOfType(_components[i]) && !_components[i].IsDestroyed) return _components[i];
        return null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) results.Add(t);
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>This object's component, else the first one found depth-first below it.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        T? own = GetComponent<T>();
        if (own is not null) return own;
        IReadOnlyList<Transform> children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            T? hit = children[i].SceneObject.GetComponentInChildren<T>(includeInactive);
            if (hit is not null) return hit;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        IReadOnlyList<Transform> children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].SceneObject.GetComponentsInChildren(includeInactive, results);
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(includeInactive, list);
        return list.ToArray();
    }

    /// <summary>This object's component, else the nearest one up its parents.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (Transform? t = Transform; t is not null; t = t.Parent)
        {
            T? hit = t.SceneObject.GetComponent<T>();
            if (hit is not null) return hit;
        }
        return null;
    }

    /// <summary>The object at a slash path below this one.</summary>
    public SceneObject? Find(string path) => Transform.Find(path)?.SceneObject;

    /// <summary>Keeps this root object alive across scene unloads.</summary>
    public void KeepAcrossScenes() => World.MarkPersistent(this);

    internal void DestroyTree()
    {
        if (IsDestroyed) return;
        IReadOnlyList<Transform> children = Transform.Children;
        for (int i = children.Count - 1; i >= 0; i--) children[i].SceneObject.DestroyTree();
        bool wasActive = _activeInHierarchy;
        _activeInHierarchy = false;
        for (int i = 0; i < _components.Count; i++)
        {
            Behaviour b = _components[i];
            if (wasActive) World.RefreshLive(b, stopRoutines: true);
            World.Routines.StopAll(b);
            if (b.Created) b.InvokeDestroyed();
            b.IsDestroyed = true;
        }
        IsDestroyed = true;
    }

    public override string ToString() => Name;
}
