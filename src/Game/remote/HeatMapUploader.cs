using System.Globalization;
using Korvane.Engine;
using Korvane.Services;

namespace Korvane.Game.Remote;

/// <summary>
/// The heat map's side of the ad controller: writes the install's date key, device key and empty record at the
/// first launch, checks the cloud services 10 s after it is created, then builds the database reference
/// "HeatMapMain" / date / device through which every later event uploads the whole record.
/// </summary>
public class HeatMapUploader : Behaviour
{
    public const string Root = "HeatMapMain";
    public float syncDelay = 10f;

    Task<DependencyStatus>? _check;
    bool _checkHandled;

    static RemoteState S => RemoteState.Current;

    public static bool isInitDone => S.heatMapInitDone;
    public static bool tempCounter => S.tempCounter;
    public static DatabaseReference? tempp => S.tempp;

    protected override void OnCreated()
    {
        S.uploader = this;
        WriteInstallKeys(Engine!);
    }

    /// <summary>The install's date key, device key and empty record, each only when missing (the ad controller
    /// writes them too when it is created first).</summary>
    public static void WriteInstallKeys(GameEngine engine)
    {
        var store = Preferences.Current;
        if (!store.HasKey(PrefKeys.HeatMapDate)) store.SetString(PrefKeys.HeatMapDate, DateKey(Clock.CurrentLocalNow));
        if (!store.HasKey(PrefKeys.myHeatMapKey)) store.SetString(PrefKeys.myHeatMapKey, Platform.Of(engine).DeviceUniqueIdentifier);
        if (!store.HasKey(PrefKeys.heatmapstring)) store.SetString(PrefKeys.heatmapstring, HeatMap_qel.EmptyRecord);
    }

    protected override void OnFirstFrame() => CallLater(nameof(delayFireBaseSync), syncDelay);

    /// <summary>"M" + month + "D" + day, without leading zeros (17 December: M12D17).</summary>
    public static string DateKey(DateTime d) =>
        "M" + d.Month.ToString(CultureInfo.InvariantCulture) + "D" + d.Day.ToString(CultureInfo.InvariantCulture);

    /// <summary>Starts the cloud services' check once; a second call (ours or the ad controller's) finds it started.</summary>
    public void delayFireBaseSync() => _check ??= CloudServices.Of(Engine!).CheckAndFixDependenciesAsync();

    protected override void OnFrame()
    {
        if (!_checkHandled && _check is { IsCompleted: true })
        {
            _checkHandled = true;
            var status = _check.IsCompletedSuccessfully ? _check.Result : DependencyStatus.UnavailableOther;
            if (status == DependencyStatus.Available) S.heatMapInitDone = true;
            else Log.Error($"HeatMapUploader: Could not resolve all cloud dependencies: {status}");
        }
        if (S.heatMapInitDone && !S.tempCounter)
        {
            S.tempCounter = true;
            var store = Preferences.Current;
            // A stored key that came back empty (a damaged or wiped store) is made again rather than uploading
            // to a path with an empty name.
            string date = store.GetString(PrefKeys.HeatMapDate);
            if (string.IsNullOrEmpty(date)) store.SetString(PrefKeys.HeatMapDate, date = DateKey(Clock.CurrentLocalNow));
            string device = store.GetString(PrefKeys.myHeatMapKey);
            if (string.IsNullOrEmpty(device)) store.SetString(PrefKeys.myHeatMapKey, device = Platform.Of(Engine!).DeviceUniqueIdentifier);
            if (string.IsNullOrEmpty(device))
            {
                Log.Error("HeatMapUploader: this device has no identifier; the heat map stays on this machine.");
                return;
            }
            S.tempp = CloudServices.Of(Engine!).Database.RootReference.Child(Root).Child(date).Child(device);
            Log.Debug("database saved..!");
            // What the first seconds recorded goes now, so a short session that ends before another event still
            // reaches the database.
            if (store.GetString(PrefKeys.heatmapstring, HeatMap_qel.EmptyRecord) != HeatMap_qel.EmptyRecord) setMyHeatMap();
        }
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(S.uploader, this)) S.uploader = null;
    }

    /// <summary>Puts the stored record at this device's entry; before the reference exists nothing is sent now.</summary>
    public static void setMyHeatMap()
    {
        var s = S;
        var store = Preferences.TryCurrent;
        if (s.tempCounter && s.tempp != null && store != null)
        {
            string record = store.GetString(PrefKeys.heatmapstring, HeatMap_qel.EmptyRecord);
            s.tempp.SetValue(record);
            EngineContext.Current?.Log.Debug("HeatMap=" + record);
        }
        else EngineContext.Current?.Log.Debug("setMyHeatMap error..!");
    }
}
