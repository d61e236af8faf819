using System.Globalization;
using Busway.Game.Progress;
using Busway.Game.Services.Analytics;
using Busway.Platform.Core;
using Busway.Platform.Timing;
using Busway.Platform.UI;

#pragma warning disable CS8981 // the garage controller keeps the game's own lower-case name

namespace Busway.Game.Garage;

/// <summary>
/// The garage: one bus on show at a time, paging with wrap-around, its price or "purchased",
/// buying with coins and selecting the bus to drive. <see cref="vehicleNo"/> follows the bus on
/// show; when the screen goes away it falls back to the stored "currentVehicle", so a bus only
/// browsed (perhaps not even owned) is never the one driven.
/// </summary>
public sealed class garage : Behaviour
{
    public const string Purchased = "purchased";
    public const float WarningSeconds = 2f;

    /// <summary>The bus on show and, after the garage, the bus to drive.</summary>
    public static int vehicleNo;

    public static garage? intence;

    public List<SceneObject> vehicles = [];
    public IGarageOrbit? vehicleCam;
    public SceneObject? selectBtn;
    public SceneObject? lockImg;
    public SceneObject? warningimage;
    public Text? vehicleprice;
    public Text? TOTALBALNCE;

    private string?[] _priceTexts = [];
    private float _loggedX = float.NaN;
    private float _loggedY = float.NaN;

    protected override void OnStart()
    {
        intence = this;
        StartSequence(orbit());
        Ownership.GrantFirstRunCoins(Engine.Store);
        ShowBalance();
        vehicleNo = StoredVehicle();
        if (vehicles.Count > 0)
        {
            vehicles[vehicleNo].SetActive(true);
        }
    }

    protected override void OnUpdate()
    {
        // The angles are logged only when they change: a line pair every frame buried the log.
        if (vehicleCam is not null && (vehicleCam.OrbitX != _loggedX || vehicleCam.OrbitY != _loggedY))
        {
            _loggedX = vehicleCam.OrbitX;
            _loggedY = vehicleCam.OrbitY;
            Engine.Log.Info("x  " + _loggedX.ToString(CultureInfo.InvariantCulture));
            Engine.Log.Info(_loggedY.ToString(CultureInfo.InvariantCulture));
        }

        checkLock();
    }

    protected override void OnDestroy()
    {
        // Left without selecting (Back, Esc, a scene change): drive the stored bus, not the one on show.
        vehicleNo = StoredVehicle();
        if (intence == this)
        {
            intence = null;
        }
    }

    /// <summary>Price text, lock picture and select button for the bus on show.</summary>
    public void checkLock()
    {
        if (vehicles.Count == 0)
        {
            return;
        }

        // The price's text is made once per bus: this runs every frame.
        if (vehicleprice is not null)
        {
            vehicleprice.Value = PriceText(vehicleNo);
        }

        if (Ownership.IsVehicleOwned(Engine.Store, vehicleNo))
        {
            if (vehicleprice is not null)
            {
                vehicleprice.Value = Purchased;
            }

            lockImg?.SetActive(false);
            selectBtn?.SetActive(true);
        }
        else
        {
            lockImg?.SetActive(true);
            selectBtn?.SetActive(false);
        }
    }

    public void nextVehicle()
    {
        vehicleNo = vehicleNo < vehicles.Count - 1 ? vehicleNo + 1 : 0;
        Engine.Log.Info(vehicleNo.ToString(CultureInfo.InvariantCulture));
        Show();
        checkLock();
    }

    public void prevVehicle()
    {
        vehicleNo = vehicleNo <= 0 ? vehicles.Count - 1 : vehicleNo - 1;
        Show();
        checkLock();
    }

    public void purchaseVehicle()
    {
        var store = Engine.Store;
        var price = Price(vehicleNo);
        if (store.GetInt(ProgressKeys.coins) < price)
        {
            StartSequence(warning());
            return;
        }

        store.SetInt(ProgressKeys.VehicleLock(vehicleNo), 1);
        store.SetInt(ProgressKeys.coins, store.GetInt(ProgressKeys.coins) - price);
        GameAnalytics.BusBought(vehicleNo, price);
        ShowBalance();
        checkLock();
    }

    public void select() => Engine.Store.SetInt(ProgressKeys.currentVehicle, vehicleNo);

    private IEnumerator<Wait> warning()
    {
        warningimage?.SetActive(true);
        yield return Wait.Seconds(WarningSeconds);
        warningimage?.SetActive(false);
    }

    private IEnumerator<Wait> orbit()
    {
        yield return Wait.Seconds(0.01);
        if (vehicleCam is not null)
        {
            vehicleCam.OrbitX = -203f;
            vehicleCam.OrbitY = -14f;
        }
    }

    private void Show()
    {
        foreach (var v in vehicles)
        {
            v.SetActive(false);
        }

        vehicles[vehicleNo].SetActive(true);
    }

    private string PriceText(int index)
    {
        if (_priceTexts.Length != vehicles.Count)
        {
            _priceTexts = new string[vehicles.Count];
        }

        return _priceTexts[index] ??= Price(index).ToString(CultureInfo.InvariantCulture);
    }

    private int Price(int index) => vehicles[index].GetComponent<vehicleproperties>()?.Price ?? 0;

    private void ShowBalance()
    {
        if (TOTALBALNCE is not null)
        {
            TOTALBALNCE.Value = Engine.Store.GetInt(ProgressKeys.coins).ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>"currentVehicle", or bus 0 when the stored index is not one of the buses on show.</summary>
    private int StoredVehicle()
    {
        var stored = Engine.Store.GetInt(ProgressKeys.currentVehicle);
        if (stored >= 0 && stored < vehicles.Count)
        {
            return stored;
        }

        if (vehicles.Count > 0)
        {
            Engine.Log.Error($"Garage: the stored bus {stored} is not one of the {vehicles.Count} buses; showing bus 0");
        }

        return 0;
    }
}
