namespace KTGF.Framework;

/// <summary>Fires the managers' events through the event pool; without one the arguments go straight back to the reference pool.</summary>
internal static class ManagerEvents
{
    public static void Fire(object sender, GameEventArgs e)
    {
        EventComponent? events = FrameworkComponents.Get<EventComponent>();
        if (events is null) ReferencePool.Release(e);
        else events.Fire(sender, e);
    }
}
