/*
 * Carries the delegates of one request in readonly fields, with the shorter constructors chaining
 * to the four-argument one. For videos and interstitials, AdComponent wraps the caller's set in a
 * new one before a helper sees it.
 */
namespace KTGF;

/// <summary>The callbacks of one advert request; any of them may be null.</summary>
public sealed class ADResultCallbacks
{
    private readonly ADResultCallback? _onShowCallback;
    private readonly ADResultCallback? _onFailCallback;
    private readonly ADResultCallback? _onCloseCallback;
    private readonly ADResultCallback? _onClickCallback;

    public ADResultCallbacks(ADResultCallback? show, ADResultCallback? fail, ADResultCallback? close, ADResultCallback? click)
    {
        _onShowCallback = show;
        _onFailCallback = fail;
        _onCloseCallback = close;
        _onClickCallback = click;
    }

    /// <summary>
    /// The meaning of a position shifts with the argument count: the first of three is show, the
    /// first of two is close. Only the four-argument form can set fail.
    /// </summary>
    public ADResultCallbacks(ADResultCallback? show, ADResultCallback? close, ADResultCallback? click) : this(show, null, close, click) { }

    public ADResultCallbacks(ADResultCallback? close, ADResultCallback? click) : this(null, null, close, click) { }

    public ADResultCallbacks(ADResultCallback? close) : this(null, null, close, null) { }

    public ADResultCallback? OnShowCallback => _onShowCallback;
    public ADResultCallback? OnFailCallback => _onFailCallback;
    public ADResultCallback? OnCloseCallback => _onCloseCallback;
    public ADResultCallback? OnClickCallback => _onClickCallback;
}
