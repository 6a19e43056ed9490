using KTGF.Engine;
using KTGF.Framework;

namespace KTGF;

/// <summary>
/// The launcher scene's root behaviour. Once, before its first frame, it collects the framework's
/// twenty components and then the game's four own components into static properties; every part of
/// the game reaches a service through them. The properties are views of the current world's services,
/// so each world has its own set. <c>DataNode</c>, <c>Download</c>, <c>FileSystem</c>, <c>Fsm</c>,
/// <c>Network</c>, <c>ObjectPool</c>, <c>Procedure</c>, <c>WebRequest</c> and <c>Date</c> have no reader in
/// the game yet; they are kept so that the set stays whole for code that asks for them.
/// </summary>
public sealed class GameEntry : Behaviour
{
    public static BaseComponent Base { get => Run.Base; private set => Run.Base = value; }
    public static ConfigComponent Config { get => Run.Config; private set => Run.Config = value; }
    public static DataNodeComponent DataNode { get => Run.DataNode; private set => Run.DataNode = value; }
    public static DataTableComponent DataTable { get => Run.DataTable; private set => Run.DataTable = value; }
    public static DebuggerComponent Debugger { get => Run.Debugger; private set => Run.Debugger = value; }
    public static DownloadComponent Download { get => Run.Download; private set => Run.Download = value; }
    public static EntityComponent Entity { get => Run.Entity; private set => Run.Entity = value; }
    public static EventComponent Event { get => Run.Event; private set => Run.Event = value; }
    public static FileSystemComponent FileSystem { get => Run.FileSystem; private set => Run.FileSystem = value; }
    public static FsmComponent Fsm { get => Run.Fsm; private set => Run.Fsm = value; }
    public static LocalizationComponent Localization { get => Run.Localization; private set => Run.Localization = value; }
    public static NetworkComponent Network { get => Run.Network; private set => Run.Network = value; }
    public static ObjectPoolComponent ObjectPool { get => Run.ObjectPool; private set => Run.ObjectPool = value; }
    public static ProcedureComponent Procedure { get => Run.Procedure; private set => Run.Procedure = value; }
    public static ResourceComponent Resource { get => Run.Resource; private set => Run.Resource = value; }
    public static SceneComponent Scene { get => Run.Scene; private set => Run.Scene = value; }
    public static SettingComponent Setting { get => Run.Setting; private set => Run.Setting = value; }
    public static SoundComponent Sound { get => Run.Sound; private set => Run.Sound = value; }
    public static UIComponent UI { get => Run.UI; private set => Run.UI = value; }
    public static WebRequestComponent WebRequest { get => Run.WebRequest; private set => Run.WebRequest = value; }

    public static BuiltinDataComponent BuiltinData { get => Run.BuiltinData; private set => Run.BuiltinData = value; }
    public static GameDateComponent Date { get => Run.Date; private set => Run.Date = value; }
    public static NativeComponent Native { get => Run.Native; private set => Run.Native = value; }
    public static UserComponent User { get => Run.User; private set => Run.User = value; }

    // A launcher scene that lacks a component cannot start: say which, once, instead of failing later on a null service.
    protected override void OnFirstFrame()
    {
        var missing = new List<string>(CollectComponents());
        // The tuning behaviour sits beside the services; start-up reads it from its first step.
        if (GameSetting.Instance is null) missing.Add(nameof(GameSetting));
        if (missing.Count > 0)
            FailStartup($"The launcher scene lacks the component{(missing.Count > 1 ? "s" : "")} {string.Join(", ", missing)}; the game can not start.");
    }

    /// <summary>
    /// Ends start-up over a fault of the launcher scene: the one message is logged, shown under the
    /// splash bar and handed to the host (which exits non-zero), and the services are switched off so
    /// that none of them goes on to fail on what is missing.
    /// </summary>
    public static void FailStartup(string message)
    {
        World? world = World.Current;
        if (world is null)
        {
            Log.Error(message);
            return;
        }
        world.FailStartup(message);
        SplashView.Instance?.ShowError(message);
        world.FindComponent<GameEntry>()?.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Fills every property from the registered framework components and returns the names of those
    /// not found (empty when all are there). The launcher scene's entry does this before its first
    /// frame; tests and tools that build their own set of components call it directly.
    /// </summary>
    public static IReadOnlyList<string> CollectComponents()
    {
        var missing = new List<string>();
        InitBuiltinComponents(missing);
        InitCustomComponents(missing);
        return missing;
    }

    private static void InitBuiltinComponents(List<string> missing)
    {
        Base = Fetch<BaseComponent>(missing);
        Config = Fetch<ConfigComponent>(missing);
        DataNode = Fetch<DataNodeComponent>(missing);
        DataTable = Fetch<DataTableComponent>(missing);
        Debugger = Fetch<DebuggerComponent>(missing);
        Download = Fetch<DownloadComponent>(missing);
        Entity = Fetch<EntityComponent>(missing);
        Event = Fetch<EventComponent>(missing);
        FileSystem = Fetch<FileSystemComponent>(missing);
        Fsm = Fetch<FsmComponent>(missing);
        Localization = Fetch<LocalizationComponent>(missing);
        Network = Fetch<NetworkComponent>(missing);
        ObjectPool = Fetch<ObjectPoolComponent>(missing);
        Procedure = Fetch<ProcedureComponent>(missing);
        Resource = Fetch<ResourceComponent>(missing);
        Scene = Fetch<SceneComponent>(missing);
        Setting = Fetch<SettingComponent>(missing);
        Sound = Fetch<SoundComponent>(missing);
        UI = Fetch<UIComponent>(missing);
        WebRequest = Fetch<WebRequestComponent>(missing);
    }

    private static void InitCustomComponents(List<string> missing)
    {
        BuiltinData = Fetch<BuiltinDataComponent>(missing);
        Date = Fetch<GameDateComponent>(missing);
        Native = Fetch<NativeComponent>(missing);
        User = Fetch<UserComponent>(missing);
    }

    private static T Fetch<T>(List<string> missing) where T : FrameworkComponent
    {
        T? component = FrameworkComponents.Get<T>();
        if (component is null)
        {
            missing.Add(typeof(T).Name);
        }
        return component!;
    }

    // The services of the current world; several worlds run side by side in one process.
    private sealed class RunState
    {
        public BaseComponent Base = null!;
        public ConfigComponent Config = null!;
        public DataNodeComponent DataNode = null!;
        public DataTableComponent DataTable = null!;
        public DebuggerComponent Debugger = null!;
        public DownloadComponent Download = null!;
        public EntityComponent Entity = null!;
        public EventComponent Event = null!;
        public FileSystemComponent FileSystem = null!;
        public FsmComponent Fsm = null!;
        public LocalizationComponent Localization = null!;
        public NetworkComponent Network = null!;
        public ObjectPoolComponent ObjectPool = null!;
        public ProcedureComponent Procedure = null!;
        public ResourceComponent Resource = null!;
        public SceneComponent Scene = null!;
        public SettingComponent Setting = null!;
        public SoundComponent Sound = null!;
        public UIComponent UI = null!;
        public WebRequestComponent WebRequest = null!;
        public BuiltinDataComponent BuiltinData = null!;
        public GameDateComponent Date = null!;
        public NativeComponent Native = null!;
        public UserComponent User = null!;
    }

    private static RunState Run => PerWorld.Get<RunState>();
}
