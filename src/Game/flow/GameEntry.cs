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

    protected override void OnFirstFrame() => CollectComponents();

    /// <summary>
    /// Fills every property from the registered framework components. The launcher scene's entry
    /// does this before its first frame; tests and tools that build their own set of components call it directly.
    /// </summary>
    public static void CollectComponents()
    {
        InitBuiltinComponents();
        InitCustomComponents();
    }

    private static void InitBuiltinComponents()
    {
        Base = Fetch<BaseComponent>();
        Config = Fetch<ConfigComponent>();
        DataNode = Fetch<DataNodeComponent>();
        DataTable = Fetch<DataTableComponent>();
        Debugger = Fetch<DebuggerComponent>();
        Download = Fetch<DownloadComponent>();
        Entity = Fetch<EntityComponent>();
        Event = Fetch<EventComponent>();
        FileSystem = Fetch<FileSystemComponent>();
        Fsm = Fetch<FsmComponent>();
        Localization = Fetch<LocalizationComponent>();
        Network = Fetch<NetworkComponent>();
        ObjectPool = Fetch<ObjectPoolComponent>();
        Procedure = Fetch<ProcedureComponent>();
        Resource = Fetch<ResourceComponent>();
        Scene = Fetch<SceneComponent>();
        Setting = Fetch<SettingComponent>();
        Sound = Fetch<SoundComponent>();
        UI = Fetch<UIComponent>();
        WebRequest = Fetch<WebRequestComponent>();
    }

    private static void InitCustomComponents()
    {
        BuiltinData = Fetch<BuiltinDataComponent>();
        Date = Fetch<GameDateComponent>();
        Native = Fetch<NativeComponent>();
        User = Fetch<UserComponent>();
    }

    private static T Fetch<T>() where T : FrameworkComponent
    {
        T? component = FrameworkComponents.Get<T>();
        if (component is null) Log.Error($"Game entry can not find the component '{typeof(T).Name}'.");
        return component!;
    }
}
