namespace KTGF.Framework;

/// <summary>Arguments of a pooled event; <see cref="Id"/> names the event, <see cref="Clear"/> resets it for reuse.</summary>
public abstract class BaseEventArgs : EventArgs, IReference
{
    public abstract int Id { get; }
    public abstract void Clear();
}
