using KTGF.Engine;
using KTGF.Framework;

namespace KTGF;

/// <summary>
/// The launcher scene's root behaviour. Once, before its first frame, it collects the framework's
/// twenty components and then the game's four own components into static properties; every part of
/// the game reaches a service through them.
/// </summary>
public sealed class GameEntry : Behaviour
{
    public static BaseComponent Base { get; private set; } = null!;
    public static ConfigComponent Config { get; private set; } = null!;
    public static DataNodeComponent DataNode { get; private set; } = null!;
    public static DataTableComponent DataTable { get; private set; } = null!;
    public static DebuggerComponent Debugger { get; private set; } = null!;
    public static DownloadComponent Download { get; private set; } = null!;
    public static EntityComponent Entity { get; private set; } = null!;
    public static EventComponent Event { get; private set; } = null!;
    public static FileSystemComponent FileSystem { get; private set; } = null!;
    public static FsmComponent Fsm { get; private set; } = null!;
    public static LocalizationComponent Localization { get; private set; } = null!;
    public static NetworkComponent Network { get; private set; } = null!;
    public static ObjectPoolComponent ObjectPool { get; private set; } = null!;
    public static ProcedureComponent Procedure { get; private set; } = null!;
    public static ResourceComponent Resource { get; private set; } = null!;
    public static SceneComponent Scene { get; private set; } = null!;
    public static SettingComponent Setting { get; private set; } = null!;
    public static SoundComponent Sound { get; private set; } = null!;
    public static UIComponent UI { get; private set; } = null!;
    public static WebRequestComponent WebRequest { get; private set; } = null!;

    public static BuiltinDataComponent BuiltinData { get; private set; } = null!;
    public static GameDateComponent Date { get; private set; } = null!;
    public static NativeComponent Native { get; private set; } = null!;
    public static UserComponent User { get; private set; } = null!;

    // A launcher scene that lacks a component cannot start: say which, once, instead of failing later on a null service.
    /// <summary>Empties every service property, as in a fresh process.</summary>
    public static void Reset()
    {
        Base = null!; Config = null!; DataNode = null!; DataTable = null!; Debugger = null!; Download = null!;
        Entity = null!; Event = null!; FileSystem = null!; Fsm = null!; Localization = null!; Network = null!;
        ObjectPool = null!; Procedure = null!; Resource = null!; Scene = null!; Setting = null!; Sound = null!;
        UI = null!; WebRequest = null!;
        BuiltinData = null!; Date = null!; Native = null!; User = null!;
    }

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
}
