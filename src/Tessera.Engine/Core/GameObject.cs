using System.Numerics;

namespace Tessera.Engine;

/// <summary>
/// A node of the tree: a rectangle of <see cref="size"/> centred on <see cref="localPosition"/> (canvas units,
/// relative to the parent's centre, y up), scaled and rotated with its children, carrying components.
/// A root belongs to a scene; a root made with <see cref="CreateTemplate"/> belongs to none: it and its subtree
/// never wake, update, draw or get found, and serve as templates for <see cref="Instantiate(GameObject, GameObject?)"/>.
/// </summary>
public sealed class GameObject
{
    internal readonly World world;
    internal readonly List<GameObject> children = [];
    internal readonly List<Component> components = [];
    private GameObject? parentNode;
    private bool activeSelfValue = true;
    internal bool destroyed;
    private bool destroyQueued;

    /// <summary>For a root: the scene it is in; null off-scene.</summary>
    internal Scene? rootScene;

    public string name;

    public Vector2 localPosition;

    public Vector2 localScale = Vector2.One;

    /// <summary>Width and height of the rectangle, before scale; the pivot is its centre.</summary>
    public Vector2 size = new(100, 100);

    /// <summary>Degrees, counter-clockwise, about the centre; children turn with it.</summary>
    public float rotation;

    /// <summary>A new object: a child of <paramref name="parent"/>, or else a root of the active scene (of the scene being built, during a build).</summary>
    public GameObject(string name = "GameObject", GameObject? parent = null)
        : this(parent?.world ?? World.Current, name)
    {
        if (parent is null)
        {
            world.scenes.AddRoot(this);
        }
        else
        {
            parent.ThrowIfDestroyed();
            parentNode = parent;
            parent.children.Add(this);
        }
    }

    private GameObject(World world, string name)
    {
        this.world = world;
        this.name = name;
    }

    /// <summary>An off-scene root: build a template under it, then clone it with <see cref="Instantiate(GameObject, GameObject?)"/>.</summary>
    public static GameObject CreateTemplate(string name) => new(World.Current, name);

    public World World => world;

    public bool activeSelf => activeSelfValue;

    /// <summary>Active itself, under active parents, in a loaded scene, not destroyed. False for templates.</summary>
    public bool activeInHierarchy
    {
        get
        {
            GameObject node = this;
            while (true)
            {
                if (!node.activeSelfValue || node.destroyed)
                {
                    return false;
                }
                if (node.parentNode is null)
                {
                    return node.rootScene is { isLoaded: true };
                }
                node = node.parentNode;
            }
        }
    }

    public bool IsDestroyed => destroyed;

    public GameObject? parent => parentNode;

    public GameObject root
    {
        get
        {
            GameObject node = this;
            while (node.parentNode is not null)
            {
                node = node.parentNode;
            }
            return node;
        }
    }

    /// <summary>The scene of this object's root; null for templates and destroyed objects.</summary>
    public Scene? scene => root.rootScene;

    public IReadOnlyList<GameObject> Children => children;

    public int childCount => children.Count;

    public GameObject GetChild(int index) => children[index];

    /// <summary>The centre in canvas units; setting it moves the object within its parent.</summary>
    public Vector2 position
    {
        get => WorldTransform.position;
        set => localPosition = parentNode is null ? value : parentNode.WorldTransform.ToLocal(value);
    }

    /// <summary>The scale after every parent's.</summary>
    public Vector2 worldScale => WorldTransform.scale;

    /// <summary>The rectangle in canvas units (ignoring rotation).</summary>
    public Rect worldRect => new(position, Vector2.Abs(size * worldScale));

    internal NodeTransform WorldTransform => parentNode is null ? NodeTransform.Identity.Child(this) : parentNode.WorldTransform.Child(this);

    /// <summary>A point in this object's own units (origin at its centre) in canvas units.</summary>
    public Vector2 TransformPoint(Vector2 local) => WorldTransform.ToWorld(local);

    public Vector2 InverseTransformPoint(Vector2 canvasPoint) => WorldTransform.ToLocal(canvasPoint);

    public void SetActive(bool value)
    {
        if (activeSelfValue != value)
        {
            activeSelfValue = value;
            RefreshLifecycle();
        }
    }

    /// <summary>
    /// Moves this object under <paramref name="newParent"/>, last among its children; with null it becomes a root of
    /// the scene it was in. It keeps its local position unless <paramref name="worldPositionStays"/>.
    /// </summary>
    public void SetParent(GameObject? newParent, bool worldPositionStays = false)
    {
        ThrowIfDestroyed();
        if (newParent == parentNode)
        {
            return;
        }
        if (newParent is not null)
        {
            newParent.ThrowIfDestroyed();
            if (newParent.world != world)
            {
                throw new ArgumentException("the new parent belongs to another world", nameof(newParent));
            }
            for (GameObject? node = newParent; node is not null; node = node.parentNode)
            {
                if (node == this)
                {
                    throw new ArgumentException($"\"{name}\" cannot become a child of its own descendant \"{newParent.name}\"", nameof(newParent));
                }
            }
        }

        NodeTransform before = WorldTransform;
        Scene? sceneBefore = scene;
        RemoveFromSiblings();
        parentNode = newParent;
        if (newParent is null)
        {
            sceneBefore?.roots.Add(this);
            rootScene = sceneBefore;
        }
        else
        {
            newParent.children.Add(this);
        }
        if (worldPositionStays)
        {
            NodeTransform parentTransform = newParent?.WorldTransform ?? NodeTransform.Identity;
            localPosition = parentTransform.ToLocal(before.position);
            localScale = parentTransform.ScaleToLocal(before.scale);
            rotation = before.rotation - parentTransform.rotation;
        }
        RefreshLifecycle();
    }

    public int GetSiblingIndex() => Siblings?.IndexOf(this) ?? 0;

    public void SetSiblingIndex(int index)
    {
        List<GameObject>? siblings = Siblings;
        if (siblings is null)
        {
            return;
        }
        siblings.Remove(this);
        siblings.Insert(Math.Clamp(index, 0, siblings.Count), this);
    }

    /// <summary>Drawn last among its siblings, so on top of them.</summary>
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public T AddComponent<T>() where T : Component, new()
    {
        ThrowIfDestroyed();
        var component = new T();
        component.Attach(this);
        components.Add(component);
        component.Refresh();
        return component;
    }

    /// <summary>The first component that is a <typeparamref name="T"/> (a class or an interface), or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T found)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>On this object or below, depth first. Unless <paramref name="includeInactive"/>, objects switched off are skipped with their subtrees.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeSelfValue)
        {
            return null;
        }
        T? found = GetComponent<T>();
        for (int i = 0; found is null && i < children.Count; i++)
        {
            found = children[i].GetComponentInChildren<T>(includeInactive);
        }
        return found;
    }

    /// <summary>Every component that is a <typeparamref name="T"/> on this object and below, in tree order.</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        CollectComponents(found, includeInactive);
        return [.. found];
    }

    /// <summary>On this object or the nearest parent that has one.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (GameObject? node = this; node is not null; node = node.parentNode)
        {
            if (node.GetComponent<T>() is { } found)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>A descendant by a path of names ("Panel/OkButton"), inactive ones included; null when there is none.</summary>
    public GameObject? FindChild(string path)
    {
        GameObject? node = this;
        foreach (string part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            node = node.children.Find(child => child.name == part);
            if (node is null)
            {
                return null;
            }
        }
        return node;
    }

    /// <summary>True when this object is <paramref name="ancestor"/> or below it.</summary>
    public bool IsInside(GameObject ancestor)
    {
        for (GameObject? node = this; node is not null; node = node.parentNode)
        {
            if (node == ancestor)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// An active object of the loaded scenes by name, depth first, the active scene before the objects kept across loads;
    /// a name with slashes is a path from a root ("Canvas/Dialog/Ok"). Null when there is none.
    /// </summary>
    public static GameObject? Find(string name)
    {
        World world = World.Current;
        foreach (Scene scene in world.scenes.Live)
        {
            foreach (GameObject root in scene.roots)
            {
                GameObject? found = name.Contains('/', StringComparison.Ordinal) ? root.FindPath(name) : root.FindActive(name);
                if (found is not null)
                {
                    return found;
                }
            }
        }
        return null;
    }

    /// <summary>The first active component of type <typeparamref name="T"/> in the loaded scenes.</summary>
    public static T? FindObjectOfType<T>() where T : class => World.Current.FindAll<T>().FirstOrDefault();

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class => World.Current.FindAll<T>(includeInactive);

    /// <summary>
    /// A deep copy of <paramref name="template"/> with its components (see <see cref="Component"/>'s OnCloned for how
    /// their fields are copied), placed under <paramref name="parent"/> or else as a root of the active scene, with the
    /// template's local position, scale, size and active flag. The copies wake as a scene's objects do: after the
    /// whole tree is copied, in tree order.
    /// </summary>
    public static GameObject Instantiate(GameObject template, GameObject? parent = null) => Cloner.Clone(template, parent).copy;

    /// <summary>Copies <paramref name="component"/>'s object as <see cref="Instantiate(GameObject, GameObject?)"/> does and returns the copy's component.</summary>
    public static T Instantiate<T>(T component, GameObject? parent = null) where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        (_, Dictionary<object, object> map) = Cloner.Clone(component.gameObject, parent);
        return (T)map[component];
    }

    /// <summary>Destroys the object and its subtree at the end of the current frame (the next one, outside frames): OnDisable, then OnDestroy.</summary>
    public static void Destroy(GameObject? obj)
    {
        if (obj is null || obj.destroyed || obj.destroyQueued)
        {
            return;
        }
        obj.destroyQueued = true;
        obj.world.QueueDestroy(obj);
    }

    /// <summary>Keeps a root object, with its subtree, when scenes load.</summary>
    public static void DontDestroyOnLoad(GameObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (obj.parentNode is not null)
        {
            throw new ArgumentException($"\"{obj.name}\" is not a root: only roots can be kept across scene loads", nameof(obj));
        }
        obj.RemoveFromSiblings();
        Scene kept = obj.world.scenes.DontDestroy;
        kept.roots.Add(obj);
        obj.rootScene = kept;
        obj.RefreshLifecycle();
    }

    public override string ToString() => name;

    internal static GameObject Unattached(World world, string name) => new(world, name);

    internal void AttachUnder(GameObject? newParent)
    {
        if (newParent is null)
        {
            world.scenes.AddRoot(this);
        }
        else
        {
            parentNode = newParent;
            newParent.children.Add(this);
        }
    }

    internal void AdoptChild(GameObject child)
    {
        child.parentNode = this;
        children.Add(child);
    }

    internal void CopyNodeFields(GameObject source)
    {
        activeSelfValue = source.activeSelfValue;
        localPosition = source.localPosition;
        localScale = source.localScale;
        size = source.size;
        rotation = source.rotation;
    }

    internal void RefreshLifecycle()
    {
        if (world.lifecycleSuspended > 0)
        {
            return;
        }
        // Indexed and re-read: Awake and OnEnable may add components and children.
        for (int i = 0; i < components.Count; i++)
        {
            components[i].Refresh();
        }
        for (int i = 0; i < children.Count; i++)
        {
            children[i].RefreshLifecycle();
        }
    }

    internal void CollectComponents<T>(List<T> found, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeSelfValue)
        {
            return;
        }
        foreach (Component component in components)
        {
            if (component is T match)
            {
                found.Add(match);
            }
        }
        foreach (GameObject child in children)
        {
            child.CollectComponents(found, includeInactive);
        }
    }

    internal void MarkDestroyed()
    {
        destroyed = true;
        foreach (GameObject child in children)
        {
            child.MarkDestroyed();
        }
    }

    internal void CallOnDestroy()
    {
        for (int i = 0; i < components.Count; i++)
        {
            components[i].CallOnDestroy();
        }
        for (int i = 0; i < children.Count; i++)
        {
            children[i].CallOnDestroy();
        }
    }

    internal void Detach()
    {
        RemoveFromSiblings();
        parentNode = null;
        rootScene = null;
    }

    private List<GameObject>? Siblings => parentNode?.children ?? rootScene?.roots;

    private void RemoveFromSiblings()
    {
        Siblings?.Remove(this);
        rootScene = null;
    }

    private GameObject? FindActive(string wanted)
    {
        if (!activeSelfValue)
        {
            return null;
        }
        if (name == wanted)
        {
            return this;
        }
        foreach (GameObject child in children)
        {
            if (child.FindActive(wanted) is { } found)
            {
                return found;
            }
        }
        return null;
    }

    private GameObject? FindPath(string path)
    {
        string trimmed = path.TrimStart('/');
        int slash = trimmed.IndexOf('/', StringComparison.Ordinal);
        string first = slash < 0 ? trimmed : trimmed[..slash];
        if (name != first)
        {
            return null;
        }
        GameObject? found = slash < 0 ? this : FindChild(trimmed[(slash + 1)..]);
        return found is { activeInHierarchy: true } ? found : null;
    }

    private void ThrowIfDestroyed()
    {
        if (destroyed)
        {
            throw new InvalidOperationException($"\"{name}\" has been destroyed");
        }
    }
}
