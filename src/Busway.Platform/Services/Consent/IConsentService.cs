namespace Busway.Platform.Services.Consent;

/// <summary>
/// The consent service: it keeps the user's consent information, tells whether a form is needed
/// and shows it. Completions arrive on the main thread.
/// </summary>
public interface IConsentService
{
    ConsentStatus ConsentStatus { get; }

    /// <summary>"accepted", "declined", or null before any decision.</summary>
    string? Decision { get; }

    bool IsFormShowing { get; }

    void Update(ConsentRequestParameters parameters, Action<FormError?> completed);

    void LoadAndShowConsentFormIfRequired(Action<FormError?> completed);
}
