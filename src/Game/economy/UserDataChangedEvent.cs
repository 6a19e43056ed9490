using KTGF.Framework;

namespace KTGF;

/// <summary>Fired after every write of the profile; <see cref="Data"/> is the live record.</summary>
public sealed class UserDataChangedEvent : GameEventArgs
{
    public static readonly int EventId = typeof(UserDataChangedEvent).GetHashCode();

    public override int Id => EventId;

    public UserData? Data { get; private set; }

    public static UserDataChangedEvent Create(UserData data)
    {
        UserDataChangedEvent e = ReferencePool.Acquire<UserDataChangedEvent>();
        e.Data = data;
        return e;
    }

    // Clearing keeps the record: it is the live profile, not something the event owns.
    public override void Clear()
    {
    }
}
