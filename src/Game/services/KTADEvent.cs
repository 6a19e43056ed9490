using KTGF.Framework;

namespace KTGF;

/// <summary>An advert step reported on the event pool, stamped with the helper in use.</summary>
public sealed class KTADEvent : GameEventArgs
{
    public static readonly int EventId = typeof(KTADEvent).GetHashCode();

    public KTADEvent(KTADType type, KTADAction action, ADResult? result, string scene = "")
    {
        KTADType = type;
        KTADAction = action;
        ADResult = result;
        SDKPlatform = AdComponent.HasInstance ? AdComponent.Instance.Helper?.Alias ?? "" : "";
        ADScene = scene ?? "";
    }

    public override int Id => EventId;

    public KTADType KTADType { get; private set; }
    public KTADAction KTADAction { get; private set; }
    public ADResult? ADResult { get; private set; }
    /// <summary>The alias of the advert helper when the event was made.</summary>
    public string SDKPlatform { get; private set; }
    public string ADScene { get; private set; }

    public override void Clear()
    {
        KTADType = KTADType.Undefined;
        KTADAction = KTADAction.Undefined;
        ADResult = null;
        SDKPlatform = "";
        ADScene = "";
    }
}
