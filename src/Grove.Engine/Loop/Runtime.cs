using System.Numerics;
using System.Runtime.InteropServices;

namespace Grove.Engine;

/// <summary>
/// The runtime every component lives in: the scene, the frame loop, time, input, random numbers,
/// the log, the store, physics, interface and the data the renderer draws. Hosts (headless or
/// windowed) fill the input and call Step once per frame.
/// </summary>
public sealed partial class Runtime : IDisposable
{
    private readonly List<SceneObject> roots = new();
    private readonly List<Component> toStart = new();
    private readonly List<Component> updated = new();
    private readonly List<Component> lateUpdated = new();
    private readonly List<Component> all = new();
    private readonly List<SceneObject> destroyQueue = new();
    private readonly List<Component> componentDestroyQueue = new();
    private readonly List<SceneDefinition> scenes = new();
    private double physicsClock;
    private int sceneToLoad = -1;
    private readonly string? givenDataDirectory;
    private string? ownDataDirectory;

    public Runtime(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        Log = options.Log ?? new Log();
        Store = options.Store ?? new MemoryStore();
        Random = new GameRandom(options.Seed);
        givenDataDirectory = options.DataDirectory;
        CatchComponentErrors = options.CatchComponentErrors;
        Notices = options.Notices ?? new Notices();
        Strings.Language = Store.Read(Strings.Setting);
        Scheduler = new Scheduler(this);
        Physics = new PhysicsWorld(this);
        Ui = new UiSystem(this) { TextScale = DisplaySettings.ReadTextSize(Store) / 100f };
        if (options.Flags != null) Flags.UnionWith(options.Flags);
        Audio = new Audio(this, options.Seed);
        PhysicsWarmUp.StartOnce();
    }

    public GameTime Time { get; } = new();
    public InputState Input { get; } = new();
    public DisplayState Display { get; } = new();

    /// <summary>Named switches of this run (from the command line, or set by the game for later scene loads).</summary>
    public HashSet<string> Flags { get; } = new(StringComparer.Ordinal);
    public GameRandom Random { get; }
    public Log Log { get; }
    public IKeyValueStore Store { get; }

    /// <summary>
    /// Where this run keeps its files. A runtime given none (tests, tools) gets a fresh folder of its
    /// own on first use, removed when it is disposed: nothing lands in the shared temp folder, and
    /// runs side by side never meet.
    /// </summary>
    public string DataDirectory => givenDataDirectory ?? (ownDataDirectory ??= MakeOwnDataDirectory());
    public Scheduler Scheduler { get; }
    public PhysicsWorld Physics { get; }
    public UiSystem Ui { get; }
    public Notices Notices { get; }

    /// <summary>The words the interface shows, in the player's language (read from the save at start).</summary>
    public Strings Strings { get; } = new();
    public Audio Audio { get; }
    public DebugLines Debug { get; } = new();

    /// <summary>Services of this run (the SDK seams), one of each type; nothing here is shared with another runtime.</summary>
    public ServiceRegistry Services { get; } = new();
    public ShaderGlobals ShaderGlobals { get; } = new();
    public RenderLists Rendering { get; } = new();
    public RedrawState Redraw { get; } = new();
    public bool CatchComponentErrors { get; }

    /// <summary>Templates by name, for content and tools; content loading fills it.</summary>
    public Dictionary<string, Template> Templates { get; } = new();

    public IReadOnlyList<SceneObject> Roots => roots;
    public IReadOnlyList<SceneDefinition> Scenes => scenes;
    public int ActiveSceneIndex { get; private set; } = -1;
    public int ComponentCount => all.Count;

    /// <summary>Set by the host when the player or a test should stop the program.</summary>
    public bool QuitRequested { get; private set; }
    public int ExitCode { get; private set; }

    public void RequestQuit(int exitCode = 0)
    {
        QuitRequested = true;
        ExitCode = exitCode;
    }

    public void AddScene(SceneDefinition scene) => scenes.Add(scene);

    public void ReplaceScenes(IEnumerable<SceneDefinition> newScenes)
    {
        scenes.Clear();
        scenes.AddRange(newScenes);
    }

    /// <summary>Loads a scene at once: everything not kept across loads goes, the scene is built afresh.</summary>
    public void LoadSceneNow(int index)
    {
        if ((uint)index >= (uint)scenes.Count) throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {scenes.Count} scenes.");
        // Copies prepared for the scene that goes are its own: the next scene prepares what it needs.
        ReleasePreparedCopies();
        for (var i = roots.Count - 1; i >= 0; i--)
            if (!roots[i].KeptAcrossLoads) DestroyImmediate(roots[i]);
        ActiveSceneIndex = index;
        var def = scenes[index];
        Redraw.Changed();
        InstantiateMany(def.Roots, null);
    }

    /// <summary>Loads a scene at the end of the current frame, so the frame that asked finishes first.</summary>
    public void LoadScene(int index)
    {
        if ((uint)index >= (uint)scenes.Count) throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {scenes.Count} scenes.");
        sceneToLoad = index;
    }

    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var obj = new SceneObject(name);
        if (parent != null) obj.Transform.SetParent(parent, false);
        Adopt(obj, parent == null);
        return obj;
    }

    public SceneObject Instantiate(Template template, Transform? parent = null)
    {
        var p = template.Prototype.Transform;
        return Instantiate(template, p.LocalPosition, p.LocalRotation, parent, keepLocal: true);
    }

    public SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Instantiate(template, position, rotation, parent, keepLocal: false);

    private SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent, bool keepLocal)
    {
        if (TryTakePrepared(template, out var ready))
        {
            Place(ready.Root, position, rotation, parent, keepLocal);
            AttachCopies(ready.Objects, ready.Components, parent == null ? ready.Root : null);
            return ready.Root;
        }
        var map = ObjectCloner.Map.Rent();
        var copy = ObjectCloner.CloneOne(template.Prototype, map);
        Place(copy, position, rotation, parent, keepLocal);
        AttachCopies(CollectionsMarshal.AsSpan(map.Objects), CollectionsMarshal.AsSpan(map.Components), parent == null ? copy : null);
        map.Return();
        return copy;
    }

    private static void Place(SceneObject copy, Vector3 position, Quaternion rotation, Transform? parent, bool keepLocal)
    {
        if (parent != null) copy.Transform.SetParent(parent, false);
        if (!keepLocal) copy.Transform.SetPositionAndRotation(position, rotation);
    }

    /// <summary>Copies inert prototypes (a scene's roots) into live objects with one shared reference map.</summary>
    public List<SceneObject> InstantiateMany(IReadOnlyList<SceneObject> prototypes, Transform? parent)
    {
        var map = new ObjectCloner.Map();
        var copies = ObjectCloner.Clone(prototypes, map);
        foreach (var c in copies)
        {
            if (parent != null) c.Transform.SetParent(parent, false);
            else roots.Add(c);
        }
        AttachCopies(CollectionsMarshal.AsSpan(map.Objects), CollectionsMarshal.AsSpan(map.Components), null);
        return copies;
    }

    // The spans are over lists (or a prepared copy's arrays) that nothing changes meanwhile: a copy
    // made inside an OnCreate here fills a map of its own.
    private void AttachCopies(ReadOnlySpan<SceneObject> objects, ReadOnlySpan<Component> components, SceneObject? newRoot)
    {
        if (newRoot != null) roots.Add(newRoot);
        foreach (var o in objects) o.Runtime = this;
        foreach (var c in components) Register(c);
        foreach (var c in components)
            if (c.IsAlive) RunCreate(c);
    }

    private void Adopt(SceneObject obj, bool asRoot)
    {
        obj.Runtime = this;
        if (asRoot) roots.Add(obj);
        foreach (var c in obj.ComponentList) Register(c);
        foreach (var c in obj.ComponentList) RunCreate(c);
    }

    internal void OnParentChanged(SceneObject obj, Transform? oldParent, Transform? newParent)
    {
        if (obj.Runtime != this) return;
        if (oldParent == null && newParent != null) roots.Remove(obj);
        else if (oldParent != null && newParent == null && obj.IsAlive && !obj.IsDestroying) roots.Add(obj);
    }

    internal void Register(Component c)
    {
        c.RegistrationIndex = all.Count;
        all.Add(c);
        var hooks = HookTable.For(c.GetType());
        c.UpdateOrder = hooks.Order;
        // Inserting into a list the loop is walking would shift it; newcomers wait for the walk to end.
        if (walkingHooks > 0) registeredDuringWalk.Add(c);
        else AddToHookLists(c);
        if (hooks.UniqueSlot >= 0) ClaimUnique(c, hooks);
        c.OnRegistered(this);
    }

    private int walkingHooks;
    private readonly List<Component> registeredDuringWalk = new();

    private void AddToHookLists(Component c)
    {
        var hooks = HookTable.For(c.GetType());
        InsertInOrder(toStart, c);
        if (hooks.Update) InsertInOrder(updated, c);
        if (hooks.LateUpdate) InsertInOrder(lateUpdated, c);
    }

    private void EndHookWalk()
    {
        if (--walkingHooks > 0) return;
        for (var i = 0; i < registeredDuringWalk.Count; i++) AddToHookLists(registeredDuringWalk[i]);
        registeredDuringWalk.Clear();
    }

    /// <summary>
    /// Keeps a hook list sorted by update order, ties in registration order: the newcomer goes after
    /// every component of its order or lower. Sorted when the set changes, never per frame.
    /// </summary>
    private static void InsertInOrder(List<Component> list, Component c)
    {
        var at = list.Count;
        while (at > 0 && list[at - 1].UpdateOrder > c.UpdateOrder) at--;
        list.Insert(at, c);
    }

    internal void RunCreate(Component c)
    {
        if (c.Created) return;
        c.Created = true;
        Invoke(c, static x => x.RunCreate(), "OnCreate");
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "Keeping is asked of the runtime that loads the scenes.")]
    public void KeepAcrossLoads(SceneObject obj)
    {
        var root = obj;
        while (root.Parent != null) root = root.Parent;
        root.KeptAcrossLoads = true;
    }

    public void Destroy(SceneObject? obj, float delay = 0)
    {
        if (obj == null || !obj.IsAlive || obj.IsDestroying) return;
        if (delay > 0)
        {
            Scheduler.DestroyLater(obj, delay);
            return;
        }
        obj.IsDestroying = true;
        destroyQueue.Add(obj);
    }

    public void Destroy(Component? component)
    {
        if (component == null || !component.IsAlive) return;
        componentDestroyQueue.Add(component);
    }

    /// <summary>Destroys at once, children with their parent; for scene loads and teardown.</summary>
    public void DestroyImmediate(SceneObject obj)
    {
        if (!obj.IsAlive) return;
        obj.IsDestroying = true;
        if (obj.Parent != null) obj.Transform.SetParent(null, false);
        roots.Remove(obj);
        Release(obj);
    }

    private void Release(SceneObject obj)
    {
        var t = obj.Transform;
        for (var i = t.ChildCount - 1; i >= 0; i--) Release(t.GetChild(i).SceneObject);
        foreach (var c in obj.ComponentList) ReleaseComponent(c);
        obj.MarkDead();
    }

    private void ReleaseComponent(Component c)
    {
        if (!c.IsAlive) return;
        if (c.Created) Invoke(c, static x => x.RunDestroyed(), "OnDestroyed");
        ReleaseUnique(c);
        c.OnUnregistered(this);
        c.MarkDead();
        compactNeeded = true;
    }

    private bool compactNeeded;

    private void FinishDestruction()
    {
        for (var i = 0; i < componentDestroyQueue.Count; i++)
        {
            var c = componentDestroyQueue[i];
            if (!c.IsAlive) continue;
            ReleaseComponent(c);
            c.SceneObject.DetachComponent(c);
        }
        componentDestroyQueue.Clear();
        for (var i = 0; i < destroyQueue.Count; i++)
        {
            var obj = destroyQueue[i];
            if (obj.IsAlive) DestroyImmediate(obj);
        }
        destroyQueue.Clear();
        if (compactNeeded) Compact();
    }

    private void Compact()
    {
        compactNeeded = false;
        RemoveDead(toStart);
        RemoveDead(updated);
        RemoveDead(lateUpdated);
        RemoveDead(all);
        for (var i = 0; i < all.Count; i++) all[i].RegistrationIndex = i;
    }

    private static void RemoveDead(List<Component> list)
    {
        var w = 0;
        for (var r = 0; r < list.Count; r++)
            if (list[r].IsAlive) list[w++] = list[r];
        list.RemoveRange(w, list.Count - w);
    }

    public void Dispose()
    {
        for (var i = roots.Count - 1; i >= 0; i--) DestroyImmediate(roots[i]);
        ReleasePreparedCopies();
        Scheduler.Clear();
        Physics.Dispose();
        RemoveOwnDataDirectory();
        Log.Flush();
    }

    private static string MakeOwnDataDirectory()
    {
        var folder = Directory.CreateTempSubdirectory("grove-run-").FullName;
        // A runtime nobody disposes (a test that lets go of one) leaves nothing behind either, once the process ends.
        AppDomain.CurrentDomain.ProcessExit += (_, _) => TryDelete(folder);
        return folder;
    }

    private void RemoveOwnDataDirectory()
    {
        if (ownDataDirectory != null && TryDelete(ownDataDirectory) is { } failure)
            Log.Warn($"could not remove the run's own data folder {ownDataDirectory}: {failure}");
    }

    private static string? TryDelete(string folder)
    {
        try
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }

    /// <summary>Finds a live root object by name, or a descendant by path "Root/Child".</summary>
    public SceneObject? Find(string path)
    {
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var r in roots)
        {
            if (r.Name != rootName) continue;
            if (slash < 0) return r;
            var found = r.Find(path[(slash + 1)..]);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>All live components of a type, in creation order (tests and tools; allocates).</summary>
    public List<T> FindAll<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in all)
            if (c is T t && c.IsAlive) list.Add(t);
        return list;
    }

    public T? FindFirst<T>() where T : class
    {
        foreach (var c in all)
            if (c is T t && c.IsAlive) return t;
        return null;
    }
}
