namespace KTGF;

/// <summary>The outcome of one advert step. <see cref="Code"/> 0 is success; for a video close it means the reward is earned.</summary>
public sealed class ADResult
{
    public int Tag;
    public int Code;
    public string Msg;
    /// <summary>The placement label.</summary>
    public string Scene;

    public ADResult(int code, string msg, int tag) : this(code, msg, tag, "") { }

    public ADResult(int code, string msg, int tag, string scene)
    {
        Code = code;
        Msg = msg ?? "";
        Tag = tag;
        Scene = scene ?? "";
    }

    public override string ToString() => $"ADResult(code {Code}, tag {Tag}, scene \"{Scene}\", msg \"{Msg}\")";
}
