using KTGF.Engine;
using KTGF.Framework;

namespace KTGF.Tests;

/// <summary>
/// A world over the test fixtures with the event pool and the resource, entity, UI and scene
/// managers on one object (the base component drives the framework loop), a log capture and an event recorder.
/// Static framework state is reset on both ends.
/// </summary>
internal sealed class ResourceTestRig : IDisposable
{
    public readonly World World;
    public readonly HeadlessHost Host;
    public readonly SceneObject Root;
    public readonly BaseComponent Base;
    public readonly EventComponent Events;
    public readonly ResourceComponent Resource;
    public readonly EntityComponent Entity;
    public readonly UIComponent UI;
    public readonly SceneComponent Scene;
    public readonly List<(LogLevel Level, string Message)> Logged = new();
    private readonly IDisposable _listening;

    public ResourceTestRig()
    {
        ResetStatics();
        World = new World(seed: 1);
        World.Assets = new AssetDatabase(FixturesRoot);
        Host = new HeadlessHost(World);
        _listening = Log.Listen(OnLog);
        Root = new SceneObject(World, "Framework");
        Base = Root.AddComponent<BaseComponent>();
        Events = Root.AddComponent<EventComponent>();
        Resource = Root.AddComponent<ResourceComponent>();
        Entity = Root.AddComponent<EntityComponent>();
        UI = Root.AddComponent<UIComponent>();
        Scene = Root.AddComponent<SceneComponent>();
    }

    public static string FixturesRoot => Path.Combine(AppContext.BaseDirectory, "Fixtures");

    public int Frame => World.Time.FrameCount;

    public IEnumerable<string> Errors => Logged.Where(l => l.Level == LogLevel.Error).Select(l => l.Message);

    /// <summary>Records every event of type T as the string <paramref name="describe"/> makes of it, with the frame it came in.</summary>
    public List<(int Frame, string What)> Record<T>(int eventId, Func<T, string> describe) where T : GameEventArgs
    {
        var list = new List<(int, string)>();
        Events.Subscribe(eventId, (_, e) => list.Add((Frame, describe((T)e))));
        return list;
    }

    public void Dispose()
    {
        _listening.Dispose();
        ResetStatics();
    }

    private void OnLog(LogLevel level, string message) => Logged.Add((level, message));

    private static void ResetStatics()
    {
        FrameworkComponents.Reset();
        FrameworkLoop.Reset();
        ReferencePool.ClearAll();
    }
}
