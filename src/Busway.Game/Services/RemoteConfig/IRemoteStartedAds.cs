using Busway.Platform.Timing;

namespace Busway.Game.Services.RemoteConfig;

/// <summary>
/// What the remote configuration starts once its fetch has been handled: the ad manager's
/// <c>InitAds</c> (which reads the remote flags just set) and its timed move to the next scene.
/// The ad manager is the one; the remote configuration needs nothing else of it.
/// </summary>
public interface IRemoteStartedAds
{
    void InitAds();

    IEnumerator<Wait> LoadNextScene();
}
