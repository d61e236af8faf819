using Busway.Game.Progress;
using Busway.Game.Screens;
using Busway.Platform.Audio;
using Busway.Platform.Core;
using Busway.Platform.UI;

namespace Busway.Game.Profile;

/// <summary>
/// The driver profile's controller: the two names, the company logo and the driver picture. It
/// does nothing when the screen starts; its labels and pictures show what the screen gives until
/// the player acts, and only the save buttons store anything.
/// </summary>
public sealed class Profil : Behaviour
{
    public const string InterstitialPlacement = "interstitial_Profile_save";

    /// <summary>The company logo picked now (for the run).</summary>
    public static int ProfileIndex;

    /// <summary>The driver picture picked now (for the run).</summary>
    public static int DRIVERINDEX;

    public TextEntry? COMPANYtext;
    public TextEntry? nametext;
    public Text? profil;
    public Text? company;
    public PictureFrame? COMPANYImage;
    public PictureFrame? DRIVERIMAGE;
    public AudioSource? buttonClickSound;

    public string playername = string.Empty;
    public string Companyname = string.Empty;

    /// <summary>The company logos (<c>Picture</c>): one per picture of <see cref="COMPANYImage"/>.</summary>
    public int Picture => COMPANYImage?.Count ?? 0;

    /// <summary>The driver pictures (<c>DRIVERPIC</c>): one per picture of <see cref="DRIVERIMAGE"/>.</summary>
    public int DRIVERPIC => DRIVERIMAGE?.Count ?? 0;

    public void save()
    {
        var store = Engine.Store;
        playername = COMPANYtext?.Value ?? string.Empty;
        Companyname = nametext?.Value ?? string.Empty;
        store.SetString(ProgressKeys.Playername, playername);
        store.SetString(ProgressKeys.cCompanyname, Companyname);
        if (profil is not null)
        {
            profil.Value = store.GetString(ProgressKeys.Playername);
        }

        if (company is not null)
        {
            company.Value = store.GetString(ProgressKeys.cCompanyname);
        }

        buttonClickSound?.Play();
    }

    public void SelectProfile(int NUMB)
    {
        ProfileIndex = NUMB;
        COMPANYImage?.Show(ProfileIndex);
        buttonClickSound?.Play();
    }

    public void SAVEPROFIL()
    {
        COMPANYImage?.Show(ProfileIndex);
        Engine.Store.SetInt(ProgressKeys.COMPANYLOGO, ProfileIndex);
        buttonClickSound?.Play();
    }

    public void SELECTDRIVERPROFIL(int DRIVERNO)
    {
        DRIVERINDEX = DRIVERNO;
        DRIVERIMAGE?.Show(DRIVERINDEX);
        buttonClickSound?.Play();
    }

    public void SAVEdRIVER()
    {
        Engine.Store.SetInt(ProgressKeys.DRIVERIMAGE, DRIVERINDEX);
        DRIVERIMAGE?.Show(DRIVERINDEX);
        buttonClickSound?.Play();
    }

    public void inter() => MenuServices.Ads(Engine).showAdmobInterstitial_remote(InterstitialPlacement);
}
