using Busway.Platform.Core;
using Busway.Platform.Services.Consent;

namespace Busway.Game.Services.Consent;

/// <summary>Asks the consent service for the player's consent information and shows its form when one is required.</summary>
public sealed class GoogleMobileAdsConsentController : Behaviour
{
    protected override void OnStart() => FuncStart();

    public void FuncStart()
    {
        var request = new ConsentRequestParameters { TagForUnderAgeOfConsent = false };
        Engine.Services.Get<IConsentService>().Update(request, OnConsentInfoUpdated);
    }

    public void OnConsentInfoUpdated(FormError? error)
    {
        if (error is not null)
        {
            Engine.Log.Error(error.ToString());
            return;
        }

        // The engine's log outlives this object: the form may close after the scene has gone.
        var log = Engine.Log;
        Engine.Services.Get<IConsentService>().LoadAndShowConsentFormIfRequired(formError =>
        {
            log.Info("Consent form Required");
            if (formError is not null)
            {
                log.Error(formError.ToString());
            }
        });
    }
}
