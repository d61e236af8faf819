namespace Busway.Platform.Services.Consent;

public enum ConsentStatus
{
    Unknown,
    NotRequired,
    Required,
    Obtained,
}

/// <summary>An error of the consent service; its text form is the message.</summary>
public sealed record FormError(int Code, string Message)
{
    public override string ToString() => $"{Message} (code {Code})";
}

/// <summary>The request parameters of a consent information update.</summary>
public sealed class ConsentRequestParameters
{
    /// <summary>The user is under the age of consent.</summary>
    public bool TagForUnderAgeOfConsent { get; set; }
}
