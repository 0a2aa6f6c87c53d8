namespace Quorvel.Engine.Internal;

/// <summary>
/// Everything one run of the engine holds. There is one current world per process; a new host replaces it,
/// which is how tests start from a clean slate.
/// </summary>
internal sealed class EngineWorld
{
    static EngineWorld? _current;

    public EngineWorld(IClock clock, DeviceProfile device)
    {
        Time = new TimeState(clock);
        App = new AppState(device);
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        Destruction = new DestructionQueue(this);
        Scenes = new SceneRegistry(this);
        ScreenOverlays.Clear();
    }

    /// <summary>The running world; a default one (real clock, simulated phone) is made on first use.</summary>
    public static EngineWorld Current => _current ??= new EngineWorld(new StopwatchClock(), new DeviceProfile());

    public static void Install(EngineWorld world) => _current = world;

    public TimeState Time { get; }
    public AppState App { get; }
    public Lifecycle Lifecycle { get; }
    public RoutineScheduler Routines { get; }
    public DestructionQueue Destruction { get; }
    public SceneRegistry Scenes { get; }
    public InputState Input { get; } = new();
    public MainThreadQueue MainThread { get; } = new();
    public int MainThreadId { get; set; } = Environment.CurrentManagedThreadId;

    /// <summary>The platform of the host running this world, for engine calls that read the drawn frame.</summary>
    public IPlatformBackend? Backend { get; set; }

    PhotoGallery? _gallery;

    /// <summary>The simulated photo gallery, made when first used so each run starts with an empty one.</summary>
    public PhotoGallery Gallery => _gallery ??= new PhotoGallery(this);
}
