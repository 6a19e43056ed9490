using System.Diagnostics.CodeAnalysis;

namespace KTGF;

/// <summary>
/// Reused show data of one type: data taken for a show comes back when its entity hides. Spares made ahead,
/// while a level loads, take their serial id only when taken, so a burst of shows mid-game makes none.
/// </summary>
internal sealed class EntityDataPool<T>(Func<T> spare) where T : DefaultEntityData
{
    private readonly Stack<T> _free = new();
    // Data made so far, given back or in use.
    private int _made;

    /// <summary>A given-back or spare record for the caller to renew; false when there is none and the caller makes one.</summary>
    public bool TryTake([NotNullWhen(true)] out T? data) => _free.TryPop(out data);

    /// <summary>Counts a record the caller made, with room for it to come back.</summary>
    public T Made(T data)
    {
        _made++;
        _free.EnsureCapacity(_made);
        return data;
    }

    /// <summary>Takes back data no shown entity refers to any more.</summary>
    public void Release(T data) => _free.Push(data);

    /// <summary>Makes spares until <paramref name="count"/> records exist, with room for all of them to come back.</summary>
    public void Reserve(int count)
    {
        _free.EnsureCapacity(count);
        for (; _made < count; _made++) _free.Push(spare());
    }

    public void Clear()
    {
        _free.Clear();
        _made = 0;
    }
}
