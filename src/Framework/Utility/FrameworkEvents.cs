using KTGF.Engine;

namespace KTGF.Framework;

/// <summary>Fires a service's load events through the event pool, if there is one.</summary>
internal static class FrameworkEvents
{
    public static void Fire(object sender, GameEventArgs e)
    {
        EventComponent? events = FrameworkComponents.Get<EventComponent>();
        if (events is null)
        {
            Log.Warning($"There is no event component to report '{e.GetType().Name}'.");
            ReferencePool.Release(e);
            return;
        }
        events.Fire(sender, e);
    }
}
