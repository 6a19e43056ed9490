namespace KTGF;

/// <summary>What happened to an advert.</summary>
public enum KTADAction
{
    Undefined = 0,
    Clicked = 1,
    Show = 2,
    FailedShow = 3,
    RewardReceived = 4,
    Close = 5,
    Request = 6,
    Loaded = 7,
}
