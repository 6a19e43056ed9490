namespace KTGF.Framework;

/// <summary>
/// The one background thread that puts settings on disk for every store. It sleeps until a store
/// hands it work and keeps no pool thread spinning beside the frame: a shared pool's idle workers
/// cost the main thread measurable time on a busy machine.
/// </summary>
internal sealed class SettingWriter
{
    private readonly object _gate = new();
    private readonly Queue<SettingComponent> _queue = new();
    private Thread? _thread;

    /// <summary>Asks the writer to run <see cref="SettingComponent.WritePending"/> of the store.</summary>
    public void Enqueue(SettingComponent store)
    {
        lock (_gate)
        {
            _queue.Enqueue(store);
            if (_thread is null)
            {
                _thread = new Thread(Run) { IsBackground = true, Name = "Settings writer", Priority = ThreadPriority.BelowNormal };
                _thread.Start();
            }
            Monitor.Pulse(_gate);
        }
    }

    private void Run()
    {
        // Below the frame: on a busy machine the scheduler runs the main thread first.
        if (OperatingSystem.IsLinux()) NativeFile.setpriority(NativeFile.PRIO_PROCESS, 0, 10);
        while (true)
        {
            SettingComponent store;
            lock (_gate)
            {
                while (_queue.Count == 0) Monitor.Wait(_gate);
                store = _queue.Dequeue();
            }
            store.WritePending();
        }
    }
}
