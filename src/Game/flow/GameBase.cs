/*
 * Gives a game mode its life cycle as virtual hooks, which Game calls as it moves from loading to
 * shutdown. While a mode is loaded, entity show results reach it through two event handlers. An
 * override of OnLoad or OnShutdown must call the base, or the handlers are never attached or stay
 * attached.
 */
using KTGF.Engine;
using KTGF.Framework;

namespace KTGF;

/// <summary>A game mode: load, start, finish, shutdown, and the entity show events while it runs.</summary>
public abstract class GameBase
{
    public virtual void OnLoad()
    {
        GameEntry.Event.Subscribe(ShowEntitySuccessEventArgs.EventId, OnShowEntitySuccess);
        GameEntry.Event.Subscribe(ShowEntityFailureEventArgs.EventId, OnShowEntityFailure);
    }

    public virtual void OnStart() { }

    public virtual void OnFinish(GameFinish gameFinish) { }

    public virtual void OnShutdown()
    {
        GameEntry.Event.Unsubscribe(ShowEntitySuccessEventArgs.EventId, OnShowEntitySuccess);
        GameEntry.Event.Unsubscribe(ShowEntityFailureEventArgs.EventId, OnShowEntityFailure);
    }

    public virtual void OnUpdate(float elapseSeconds, float realElapseSeconds) { }

    protected virtual void OnShowEntitySuccess(object? sender, GameEventArgs e) { }

    protected virtual void OnShowEntityFailure(object? sender, GameEventArgs e)
    {
        // The cast holds because OnLoad subscribes this handler under the failure id only.
        var ne = (ShowEntityFailureEventArgs)e;
        Log.Warning($"Show entity failure with error message '{ne.ErrorMessage}'.");
    }
}
