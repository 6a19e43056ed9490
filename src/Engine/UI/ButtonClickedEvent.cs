namespace KTGF.Engine;

/// <summary>The listeners of a button's click, called in the order they were added.</summary>
public sealed class ButtonClickedEvent
{
    private readonly List<Action> _listeners = new();
    private Action[] _snapshot = Array.Empty<Action>();
    private bool _changed;
    private int _invoking;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener)
    {
        _listeners.Add(listener);
        Changed();
    }

    public void RemoveListener(Action listener)
    {
        if (_listeners.Remove(listener)) Changed();
    }

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        Changed();
    }

    // The snapshot is made as listeners are set (mostly while a form is built), so a click copies nothing;
    // during a click the running one keeps its snapshot and the next click takes a new one.
    private void Changed()
    {
        if (_invoking > 0)
        {
            _changed = true;
            return;
        }
        if (_snapshot.Length != _listeners.Count) _snapshot = _listeners.ToArray();
        else _listeners.CopyTo(_snapshot);
    }

    /// <summary>Calls every listener; listeners added or removed meanwhile take effect from the next call.</summary>
    public void Invoke()
    {
        if (_changed)
        {
            _snapshot = _listeners.ToArray();
            _changed = false;
        }
        Action[] current = _snapshot;
        _invoking++;
        try
        {
            // A listener that throws is logged once per place; the others still hear the click.
            for (int i = 0; i < current.Length; i++)
            {
                try { current[i](); }
                catch (Exception e) { FaultLog.ReportFor(current[i], "Button click listener", e); }
            }
        }
        finally { _invoking--; }
    }
}
