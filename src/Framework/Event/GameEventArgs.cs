namespace KTGF.Framework;

/// <summary>Base of every event that goes through the event pool.</summary>
public abstract class GameEventArgs : BaseEventArgs
{
}
