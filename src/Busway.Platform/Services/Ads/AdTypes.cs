namespace Busway.Platform.Services.Ads;

/// <summary>Where a banner sits on the screen.</summary>
public enum AdPosition
{
    Top,
    Bottom,
    TopLeft,
    TopRight,
    BottomLeft,
    BottomRight,
    Center,
}

/// <summary>The ad formats the network serves.</summary>
public enum AdFormat
{
    Banner,
    Interstitial,
    Rewarded,
    RewardedInterstitial,
    AppOpen,
}

/// <summary>What went wrong with a load or a show; its text form is the message, as the game logs it.</summary>
public sealed record AdError(int Code, string Message)
{
    public const int InternalError = 0;
    public const int InvalidRequest = 1;
    public const int NetworkError = 2;
    public const int NoFill = 3;
    public const int AlreadyShown = 4;
    public const int NotReady = 5;
    public const int AnotherAdShowing = 6;

    public override string ToString() => Message;
}

/// <summary>What an impression paid: micros of the currency (1,000,000 = one unit).</summary>
public readonly record struct AdValue(long Value, string CurrencyCode);

/// <summary>What a rewarded format grants when watched to the end.</summary>
public readonly record struct Reward(string Type, double Amount);

/// <summary>Initialization result: the network is up (the game ignores the details).</summary>
public sealed record InitializationStatus(bool Ready, string Description);

/// <summary>One ad request; keywords are the only targeting the house network knows.</summary>
public sealed class AdRequest
{
    public List<string> Keywords { get; } = [];
}
