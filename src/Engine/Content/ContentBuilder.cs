using System.Reflection;

namespace KTGF.Engine;

/// <summary>
/// Builds one instance of a checked document, in steps that can be spread over frames: objects
/// (dormant, parents first, components added), then fields, then awakening. On failure
/// <see cref="Destroy"/> removes everything built so far.
/// </summary>
internal sealed class ContentBuilder
{
    private readonly ContentDocument _document;
    private World _world;
    private Transform? _parent;
    private Scene? _scene;
    private readonly ValueReader _reader;
    private int _built;
    private int _filled;

    public ContentBuilder(ContentDocument document, AssetDatabase? assets, World world, Transform? parent, Scene? scene)
    {
        _document = document;
        _world = world;
        _parent = parent;
        _scene = scene;
        _reader = new ValueReader(document.File, assets, document, this);
        Objects = new SceneObject[document.Objects.Count];
        Components = new Behaviour[document.Objects.Count][];
    }

    /// <summary>
    /// Readies a builder whose last build is over for another copy of the same document: a template
    /// instantiated again and again reuses its builder and the builder's tables.
    /// </summary>
    public void Reuse(World world, Transform? parent, Scene? scene)
    {
        (_world, _parent, _scene) = (world, parent, scene);
        _built = _filled = 0;
    }

    /// <summary>Lets go of the objects built, so that a kept builder holds none of them alive.</summary>
    public void Forget()
    {
        Array.Clear(Objects);
        foreach (Behaviour[]? components in Components)
            if (components is not null) Array.Clear(components);
    }

    /// <summary>Built objects by document index (null until built).</summary>
    public SceneObject[] Objects { get; }

    public Behaviour[][] Components { get; }

    public int Total => _document.Objects.Count;
    public int Built => _built;
    public int Filled => _filled;

    /// <summary>Builds up to <paramref name="budget"/> more objects; true when all are built.</summary>
    public bool BuildObjects(int budget)
    {
        List<ObjectPlan> plans = _document.Objects;
        for (; _built < plans.Count && budget > 0; _built++, budget--)
        {
            ObjectPlan plan = plans[_built];
            SceneObject obj = plan.Parent is null ? CreateRoot(plan.Name) : new SceneObject(_world, plan.Name, Objects[plan.Parent.Index].Transform, dormant: true);
            Objects[plan.Index] = obj;
            obj.Tag = plan.Tag;
            obj.Layer = plan.Layer;
            obj.Transform.LocalPosition = plan.Position;
            obj.Transform.LocalRotation = plan.Rotation;
            obj.Transform.LocalScale = plan.Scale;
            if (!plan.Active) obj.SetActive(false);
            Behaviour[] components = Components[plan.Index] ??= new Behaviour[plan.Components.Count];
            for (int i = 0; i < components.Length; i++)
            {
                ComponentPlan c = plan.Components[i];
                try { components[i] = obj.AddComponent(c.Type); }
                catch (TargetInvocationException e)
                {
                    throw new ContentException(_document.File, plan.Path, $"creating component '{c.Type.FullName}' failed: {e.InnerException?.Message}", e);
                }
                catch (MissingMethodException e)
                {
                    throw new ContentException(_document.File, plan.Path, $"component '{c.Type.FullName}' has no parameterless constructor", e);
                }
            }
        }
        return _built == plans.Count;
    }

    private SceneObject CreateRoot(string name)
    {
        if (_parent is not null || _scene is null) return new SceneObject(_world, name, _parent, dormant: true);
        Scene previous = _world.ActiveScene;
        _world.ActiveScene = _scene;
        try { return new SceneObject(_world, name, null, dormant: true); }
        finally { _world.ActiveScene = previous; }
    }

    /// <summary>Sets the fields of up to <paramref name="budget"/> more objects; true when all are set. Needs every object built.</summary>
    public bool SetFields(int budget)
    {
        List<ObjectPlan> plans = _document.Objects;
        for (; _filled < plans.Count && budget > 0; _filled++, budget--)
        {
            ObjectPlan plan = plans[_filled];
            for (int i = 0; i < plan.Components.Count; i++)
            {
                ComponentPlan c = plan.Components[i];
                Behaviour component = Components[plan.Index][i];
                _reader.At(plan.Path, c.Type);
                foreach (FieldPlan field in c.Fields)
                {
                    object? value = field.IsConstant ? field.Constant : _reader.Read(field.Json, field.Type, field.Name);
                    try { ContentMembers.Set(field.Member, component, value); }
                    catch (TargetInvocationException e)
                    {
                        throw _reader.Error(field.Name, $"setting it failed: {e.InnerException?.Message}");
                    }
                }
                if (!c.Enabled) component.Enabled = false;
            }
        }
        return _filled == plans.Count;
    }

    /// <summary>Runs creation and activation handlers, roots first, unless the parent is itself still dormant.</summary>
    public void Awaken()
    {
        if (_parent is not null && _parent.SceneObject.Dormant) return;
        foreach (ObjectPlan root in _document.Roots) Objects[root.Index]?.Awaken();
    }

    /// <summary>Destroys every root built so far.</summary>
    public void Destroy()
    {
        foreach (ObjectPlan root in _document.Roots)
            if (Objects[root.Index] is { } obj) _world.Destroy(obj);
    }

    public SceneObject Root => Objects[_document.Roots[0].Index];
}
