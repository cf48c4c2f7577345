namespace Breachline.Engine;

/// <summary>A loaded scene: a name, its build number and the objects created for it.</summary>
public sealed class Scene
{
    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }
    public int BuildIndex { get; }
    public bool IsLoaded { get; internal set; }
    public override string ToString() => Name;
}

/// <summary>How to build a scene: its objects are made by code when it loads.</summary>
public sealed record SceneDefinition(string Name, int BuildIndex, Action<World> Build);

/// <summary>A background scene load. Progress stops at 0.9 until activation is allowed.</summary>
public sealed class SceneLoadOperation
{
    internal int framesLeft;
    internal SceneDefinition? definition;

    public float Progress { get; internal set; }
    public bool AllowSceneActivation { get; set; } = true;
    public bool IsDone { get; internal set; }
    /// <summary>The scene name was not registered; nothing will load.</summary>
    public bool Failed { get; internal set; }
    public string SceneName => definition?.Name ?? "";
}

/// <summary>
/// Scene registry and loading. A load (immediate or background) happens at the end of the frame: every
/// object of the old scene that does not survive loads is destroyed, then the new scene's objects are
/// created (all creation and enable steps), the active scene is set, the scene-loaded event is raised,
/// and the start steps run at the next frame.
/// </summary>
public sealed class SceneManager
{
    readonly World world;
    readonly Dictionary<string, SceneDefinition> byName = new(StringComparer.Ordinal);
    readonly List<SceneDefinition> byIndex = new();
    readonly List<SceneLoadOperation> background = new();
    SceneDefinition? pending;

    internal SceneManager(World world) => this.world = world;

    public Scene ActiveScene { get; internal set; } = new("", -1);
    /// <summary>Objects marked to survive scene loads live here.</summary>
    public Scene SurvivorScene { get; } = new("DontDestroyOnLoad", -1);
    /// <summary>The scene new objects go into: the loading scene while it builds, else the active scene.</summary>
    internal Scene TargetScene => loadingScene ?? ActiveScene;
    internal Scene? loadingScene;

    /// <summary>Frames a background load takes to reach 0.9 (0: at once).</summary>
    public int BackgroundLoadFrames { get; set; } = 3;

    public event Action<Scene>? SceneLoaded;

    public int Count => byIndex.Count;
    public IEnumerable<string> Names => byIndex.Select(d => d.Name);

    /// <summary>Registers a scene under the next build number.</summary>
    public void Register(string name, Action<World> build)
    {
        if (byName.ContainsKey(name)) throw new ArgumentException($"Scene \"{name}\" is registered twice.");
        var def = new SceneDefinition(name, byIndex.Count, build);
        byName[name] = def;
        byIndex.Add(def);
    }

    public bool Exists(string name) => byName.ContainsKey(name);

    /// <summary>Loads at the end of this frame. An unknown name logs an error and keeps the current scene.</summary>
    public bool LoadScene(string name)
    {
        var def = Lookup(name);
        if (def is null) return false;
        pending = def;
        return true;
    }

    public bool LoadScene(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= byIndex.Count)
        {
            world.Log.Error($"Cannot load scene: Invalid scene index {buildIndex} (the build has {byIndex.Count} scenes).");
            return false;
        }
        pending = byIndex[buildIndex];
        return true;
    }

    public SceneLoadOperation LoadSceneAsync(string name)
    {
        var op = new SceneLoadOperation { definition = Lookup(name), framesLeft = BackgroundLoadFrames };
        if (op.definition is null)
        {
            op.Failed = true;
            op.IsDone = true;
            return op;
        }
        if (op.framesLeft <= 0) op.Progress = 0.9f;
        background.Add(op);
        return op;
    }

    public SceneLoadOperation LoadSceneAsync(int buildIndex)
    {
        if (buildIndex >= 0 && buildIndex < byIndex.Count) return LoadSceneAsync(byIndex[buildIndex].Name);
        world.Log.Error($"Cannot load scene: Invalid scene index {buildIndex} (the build has {byIndex.Count} scenes).");
        return new SceneLoadOperation { Failed = true, IsDone = true };
    }

    SceneDefinition? Lookup(string name)
    {
        if (name is not null && byName.TryGetValue(name, out var def)) return def;
        world.Log.Error($"Scene '{name}' couldn't be loaded because it is not a registered scene.");
        return null;
    }

    /// <summary>Advances background loads; called once per frame.</summary>
    internal void UpdateBackground()
    {
        for (int i = 0; i < background.Count; i++)
        {
            var op = background[i];
            if (op.framesLeft > 0)
            {
                op.framesLeft--;
                op.Progress = op.framesLeft == 0 ? 0.9f : 0.9f * (1f - op.framesLeft / (float)Math.Max(1, BackgroundLoadFrames));
            }
            if (op.framesLeft == 0 && op.AllowSceneActivation && pending is null)
            {
                pending = op.definition;
                op.Progress = 1f;
                background.RemoveAt(i);
                finishing = op;
                return;
            }
        }
    }

    SceneLoadOperation? finishing;

    /// <summary>Carries out a pending load; called at the end of the frame.</summary>
    internal void ApplyPending()
    {
        if (pending is null) return;
        var def = pending;
        pending = null;
        LoadNow(def);
        if (finishing is not null)
        {
            finishing.IsDone = true;
            finishing = null;
        }
    }

    /// <summary>Loads a scene at once (boot and end of frame).</summary>
    public bool LoadNow(string name)
    {
        var def = Lookup(name);
        if (def is null) return false;
        LoadNow(def);
        return true;
    }

    void LoadNow(SceneDefinition def)
    {
        var old = ActiveScene;
        world.UnloadScene(old);
        var scene = new Scene(def.Name, def.BuildIndex);
        loadingScene = scene;
        world.BuildScene(scene, def.Build);
        loadingScene = null;
        ActiveScene = scene;
        scene.IsLoaded = true;
        if (SceneLoaded is null) return;
        foreach (var handler in SceneLoaded.GetInvocationList())
        {
            try { ((Action<Scene>)handler)(scene); }
            catch (Exception e) { world.Log.Exception(e, "a scene-loaded handler"); }
        }
    }
}
