namespace KTGF;

/// <summary>For trying reward flows without a network: a rewarded video completes at once.</summary>
public class EditorAdHelper : DefaultADHelper
{
    public override string Alias => "Editor";

    public override int ShowVideo(ADResultCallbacks? callbacks = null, string tag = "")
    {
        base.ShowVideo(callbacks, tag);
        GetVideoSeralId();
        callbacks?.OnCloseCallback?.Invoke(new ADResult(0, "", -1, tag ?? ""));
        return 0;
    }
}
