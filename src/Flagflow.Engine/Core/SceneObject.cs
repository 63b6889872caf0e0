using System.Reflection;

namespace Flagflow.Engine;

/// <summary>A named node of a scene: a transform, a tag, a layer, an active state and its components.</summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    public string Name;
    public string Tag = "Untagged";
    public int Layer;

    public Transform Transform { get; }
    public Runtime Runtime { get; }
    public Scene Scene { get; internal set; }
    public bool IsDestroyed { get; private set; }
    /// <summary>
    /// This is the live list, so code that destroys components while looping must copy it first, as
    /// Runtime.DestroyObject does.
    /// </summary>
    public IReadOnlyList<Component> Components => _components;

    public SceneObject(string name, Transform? parent = null) : this(Runtime.Current, name, parent) { }

    public SceneObject(Runtime runtime, string name, Transform? parent = null)
    {
        Runtime = runtime;
        Name = name;
        Transform = new Transform(this);
        // A child takes its parent's scene; an object without a parent goes to the scene being
        // built, or to the active one outside a build.
        Scene = parent?.Object.Scene ?? runtime.Scenes.SceneForNewObjects;
        runtime.RegisterRoot(this);
        if (parent is not null) Transform.SetParent(parent, false);
    }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            if (IsDestroyed) return false;
            for (var t = Transform; t is not null; t = t.Parent)
                if (!t.Object._activeSelf) return false;
            return true;
        }
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        if (value)
        {
            _activeSelf = true;
            Runtime.Lifecycle.Activated(this);
            return;
        }
        var before = RentList();
        if (ActiveInHierarchy) CollectComponents(this, before);
        _activeSelf = false;
        foreach (var c in before) if (c.enableNotified) { c.enableNotified = false; c.OnDisable(); }
        ReturnList(before);
    }

    // Lists lent for one walk over a hierarchy and given back: panels shown and hidden make no garbage.
    // Nested walks (a hook that shows or hides another object) each get their own.
    [ThreadStatic] private static Stack<List<Component>>? _lists;

    internal static List<Component> RentList()
    {
        var lists = _lists ??= new Stack<List<Component>>();
        return lists.Count > 0 ? lists.Pop() : new List<Component>(64);
    }

    internal static void ReturnList(List<Component> list)
    {
        list.Clear();
        (_lists ??= new Stack<List<Component>>()).Push(list);
    }

    /// <summary>Adds the components of <paramref name="go"/> and of everything below it, active or not.</summary>
    private static void CollectComponents(SceneObject go, List<Component> into)
    {
        into.AddRange(go._components);
        for (int i = 0; i < go.Transform.ChildCount; i++) CollectComponents(go.Transform.GetChild(i).Object, into);
    }

    /// <summary>A copy of this object's own components, into a list the caller owns.</summary>
    internal void CopyComponents(List<Component> into) => into.AddRange(_components);

    /// <summary>
    /// Visits a parent before its children and reads ChildCount live, so a visitor should not
    /// detach objects on the way; Runtime.DestroyObject collects the subtree first for that reason.
    /// </summary>
    internal static void Walk(SceneObject go, Action<SceneObject> visit)
    {
        visit(go);
        for (int i = 0; i < go.Transform.ChildCount; i++) Walk(go.Transform.GetChild(i).Object, visit);
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Adds an already constructed component (for components that take constructor arguments).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed.");
        component.Object = this;
        _components.Add(component);
        Runtime.Lifecycle.Added(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components) if (!c.IsDestroyed && c is T t) return t;
        return null;
    }

    public ComponentQuery<T> GetComponents<T>() where T : class => new(_components);

    /// <summary>
    /// Searches depth first, own components before children; without includeInactive, an inactive
    /// object ends the search of its whole branch.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.GetChild(i).Object.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Walk(this, go => { if (includeInactive || go.ActiveInHierarchy) list.AddRange(go.GetComponents<T>()); });
        return list;
    }

    /// <summary>
    /// Starts at this object itself and climbs to the root, whatever the active states.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.Object.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    internal void OnParentChanged(bool wasRoot)
    {
        // An object that becomes a root keeps the scene it had; one placed under a parent takes
        // that parent's scene together with its subtree.
        if (Transform.Parent is null) { Runtime.RegisterRoot(this); return; }
        if (wasRoot) Runtime.UnregisterRoot(this);
        var newScene = Transform.Parent.Object.Scene;
        Walk(this, go => go.Scene = newScene);
    }

    // ---- class-level helpers over the current runtime ----

    /// <summary>The first active object of that name in any loaded scene.</summary>
    public static SceneObject? Find(string name) => Runtime.Current.FindByName(name);
    public static SceneObject? FindWithTag(string tag) => Runtime.Current.FindAllWithTag(tag).FirstOrDefault();
    public static SceneObject[] FindAllWithTag(string tag) => Runtime.Current.FindAllWithTag(tag).ToArray();

    /// <summary>Destroys the object and its children at once; later calls on it do nothing.</summary>
    public static void Destroy(SceneObject? go) { if (go is not null && !go.IsDestroyed) go.Runtime.DestroyObject(go); }
    public static void Destroy(Component? component) { if (component is not null && !component.IsDestroyed) component.Runtime.DestroyComponent(component); }

    /// <summary>Moves a root object (and its children) out of its scene so that scene changes leave it alone.</summary>
    public static void KeepAcrossScenes(SceneObject go) => go.Runtime.MarkPersistent(go);

    /// <summary>
    /// Runtime.DestroyObject calls this only after the components of the whole subtree are
    /// destroyed, so IsDestroyed is still false on the objects during that teardown.
    /// </summary>
    internal void MarkDestroyed() => IsDestroyed = true;
    internal void RemoveComponent(Component c) => _components.Remove(c);

    /// <summary>
    /// Copies <paramref name="template"/> and its children under <paramref name="parent"/>, keeping the template's
    /// local placement. References between parts of the template are re-pointed at the copies.
    /// </summary>
    public static SceneObject Instantiate(SceneObject template, Transform? parent = null)
    {
        // Matches by identity, so a type with its own Equals cannot be taken for another part of
        // the template.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var rt = template.Runtime;
        var copy = rt.Lifecycle.WithDeferredCreate(() => CopyTree(template, parent, map));
        // Remapping waits until the whole tree is copied, since a field may refer to a part copied
        // later. The deferred creation is flushed last, once the fields point at the copies.
        foreach (var pair in map)
            if (pair.Value is Component c) { RemapFields(c, map); c.OnCopied(); }
        rt.Lifecycle.FlushDeferredCreate();
        return copy;
    }

    private static SceneObject CopyTree(SceneObject src, Transform? parent, Dictionary<object, object> map)
    {
        var dst = new SceneObject(src.Runtime, src.Name, parent) { Tag = src.Tag, Layer = src.Layer };
        // Written directly instead of through SetActive, so setting the flag notifies no one.
        dst._activeSelf = src._activeSelf;
        dst.Transform.LocalPosition = src.Transform.LocalPosition;
        dst.Transform.LocalRotation = src.Transform.LocalRotation;
        dst.Transform.LocalScale = src.Transform.LocalScale;
        map[src] = dst; map[src.Transform] = dst.Transform;
        foreach (var c in src._components)
        {
            if (c.IsDestroyed) continue;
            var cc = c.CopyShallow();
            // The copy starts over as New and not notified, whatever state the template's
            // component had reached.
            cc.phase = ComponentPhase.New; cc.enableNotified = false;
            map[c] = cc;
            dst.AddComponent(cc);
        }
        for (int i = 0; i < src.Transform.ChildCount; i++) CopyTree(src.Transform.GetChild(i).Object, dst.Transform, map);
        return dst;
    }

    // The walk up BaseType stays among Component's subclasses, whose fields Component's annotation keeps; the
    // lists made are List<T> of field types the game itself uses, whose parameterless constructor is kept with them.
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Base types of a Component keep their fields through Component's annotation.")]
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2072", Justification = "Only List<T> is made, and only for a List<T> field the game already holds.")]
    private static void RemapFields(Component c, Dictionary<object, object> map)
    {
        // Reflection leaves out private fields of base classes, so each type is visited in turn,
        // stopping before Component itself.
        for (var type = c.GetType(); type is not null && type != typeof(Component); type = type.BaseType)
        {
            foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly && f.FieldType.IsValueType) continue;
                var v = f.GetValue(c);
                if (v is null) continue;
                // If child A was copied to B, a field holding A now holds B; a reference to
                // something outside the template is not in the map and stays as it is.
                if (map.TryGetValue(v, out var mapped)) { f.SetValue(c, mapped); continue; }
                if (v is System.Collections.IList list && f.FieldType.IsGenericType && f.FieldType.GetGenericTypeDefinition() == typeof(List<>))
                {
                    // Lists are copied so that the copy never shares a mutable list with its template.
                    var fresh = (System.Collections.IList)Activator.CreateInstance(f.FieldType)!;
                    // Items follow the same rule: a list of A, an outside object and null becomes
                    // B, the same outside object and null, in that order.
                    foreach (var item in list) fresh.Add(item is not null && map.TryGetValue(item, out var m) ? m : item);
                    f.SetValue(c, fresh);
                }
            }
        }
    }

    public override string ToString() => $"SceneObject({Name})";
}
