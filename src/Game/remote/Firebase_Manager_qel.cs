/*
 * Runs the cloud start-up as a chain of one-time steps polled in OnFrame: dependency check, first
 * user properties and fetch, then activation and reading. Each step opens the next through a flag,
 * and several may pass in one frame. ReadRemoteValues writes some values into the static switches
 * and gathers the others in a RemoteTargets, which it stores, announces through RemoteValuesRead
 * and returns. Links arrive apart from this chain, through an event subscribed at the first frame.
 */
using System.Globalization;
using Korvane.Engine;
using Korvane.Services;

namespace Korvane.Game.Remote;

/// <summary>
/// Connects the game to its cloud services: checks them, fetches and activates the remote values and copies
/// them into the switches other screens read, wraps the analytics events, and turns a tester link into tester
/// mode. The background parts only finish tasks; everything else happens here in the frame loop.
/// </summary>
public partial class Firebase_Manager_qel : Behaviour
{
    public const string GameplayScene = "Korvane";

    /// <summary>A received link holding this text switches tester mode on.</summary>
    public string testerMarker = "bravodesk";
    /// <summary>The debug-log console, switched on in tester mode.</summary>
    public SceneObject? loggerObj;

    /// <summary>
    /// These two guards belong to the instance, while isInitDone and firebaseInitialized live in
    /// RemoteState; each lets its block in OnFrame run once for this object.
    /// </summary>
    public bool onTimeFireInit;
    public bool onTimeDone;

    Task<DependencyStatus>? _dependencies;
    Task<bool>? _fetch;
    bool _dependenciesHandled;
    CloudServices? _cloud;

    /// <summary>Raised once per launch when the remote values have been read, with the values meant for other screens.</summary>
    public static event Action<RemoteTargets>? RemoteValuesRead
    {
        // The handler is kept on the RemoteState current at this moment, so it must be removed
        // while the same state is current.
        add => S.RemoteValuesRead += value;
        remove => S.RemoteValuesRead -= value;
    }

    /// <summary>The values of the last reading, for screens made after it.</summary>
    public static RemoteTargets? LastRemoteTargets => S.LastTargets;

    static Logger? RLog => EngineContext.Current?.Log;

    protected override void OnCreated() => mee = this;

    protected override void OnFirstFrame()
    {
        _cloud = CloudServices.Of(Engine!);
        // Subscribed before the check starts, so a link that comes while the check is running is
        // handled too.
        _cloud.Links.DynamicLinkReceived += OnDynamicLink;
        // The presence of the key is what counts; its number is not looked at.
        if (Preferences.Current.HasKey(PrefKeys.korvanetester)) korvaneTester = true;
        _dependencies = _cloud.CheckAndFixDependenciesAsync();
    }

    protected override void OnFrame()
    {
        if (!_dependenciesHandled && _dependencies is { IsCompleted: true })
        {
            // Set before the status is examined, so a failed check is logged once and not on every
            // frame.
            _dependenciesHandled = true;
            // Reading Result of a faulted or cancelled task would throw, so those cases are turned
            // into UnavailableOther.
            var status = _dependencies.IsCompletedSuccessfully ? _dependencies.Result : DependencyStatus.UnavailableOther;
            if (status != DependencyStatus.Available)
            {
                RLog?.Error($"Firebase_Manager_qel: Could not resolve all cloud dependencies: {status}");
                // With isInitDone left false, the fetch and the reading below stay closed on later
                // frames as well.
                return;
            }
            isInitDone = true;
        }
        if (isInitDone && !onTimeFireInit)
        {
            onTimeFireInit = true;
            // The stored key marks an install that has been started before, so the level count of
            // "0" is not sent again on later launches.
            if (!Preferences.Current.HasKey(PrefKeys.firstTimePlayingGame))
            {
                _cloud!.Analytics.SetUserProperty("levelPlayed", "0");
                Preferences.Current.SetInt(PrefKeys.firstTimePlayingGame, 100);
            }
            SendCountry();
            _fetch = _cloud!.RemoteConfig.FetchAsync(TimeSpan.Zero);
        }
        // IsCompleted is also true for a failed or cancelled fetch, and the result is not asked
        // for, so the game goes on to the reading either way.
        if (!firebaseInitialized && _fetch is { IsCompleted: true })
        {
            RLog?.Debug("RemoteConfig done..!");
            firebaseInitialized = true;
        }
        if (firebaseInitialized && !onTimeDone)
        {
            onTimeDone = true;
            var config = _cloud!.RemoteConfig;
            // Activation comes first because ReadRemoteValues pulls its values through GetValue
            // straight away.
            config.Activate();
            ReadRemoteValues(config.GetValue);
        }
    }

    protected override void OnDestroyed()
    {
        // The services are still null when the object is destroyed before its first frame.
        if (_cloud != null) _cloud.Links.DynamicLinkReceived -= OnDynamicLink;
        // A newer manager may have replaced this one in mee, and its reference must survive.
        if (ReferenceEquals(mee, this)) mee = null;
    }

    /// <summary>The country found by the location lookup goes with the install, for the dashboard's split.</summary>
    void SendCountry()
    {
        string country = Preferences.Current.GetString(PrefKeys.myCountryName);
        if (country.Length > 0) _cloud!.Analytics.SetUserProperty("country", country);
    }

    void OnDynamicLink(string link)
    {
        // Kept for every link, whether or not it carries the tester marker.
        myDynamicLink = link;
        if (link.Contains(testerMarker, StringComparison.Ordinal))
        {
            _cloud?.Analytics.SetUserProperty("korvanetester", Platform.Of(Engine!).DeviceModel);
            // Storing the key makes tester mode last: OnFirstFrame finds it at the next launch.
            Preferences.Current.SetInt(PrefKeys.korvanetester, 1000);
            korvaneTester = true;
            loggerObj?.SetActive(true);
        }
        RLog?.Debug(string.Format(CultureInfo.InvariantCulture, "Received dynamic link {0}", link));
    }

    /// <summary>
    /// Reads the remote values in their fixed order into the switches and the values for other screens. A value
    /// that should be a number and is not ends the reading there: what came before stays, what comes after keeps
    /// its earlier value for this launch.
    /// </summary>
    public static RemoteTargets ReadRemoteValues(Func<string, string> getValue)
    {
        // The targets start fresh at each reading, while the static switches keep what they held
        // until a line below writes them.
        var t = new RemoteTargets();
        string key = "";
        // Remembers the key being read so the catch block can name it, and turns null into empty
        // text so the length tests hold.
        string V(string k) { key = k; return getValue(k) ?? ""; }
        try
        {
            string v;
            if ((v = V("rinlevels")).Length > 0) FillList(v, ref t.RatingPopInLevels);
            // KeysRead counts the keys fully handled: if "rcoins" is not a number it stays at 4
            // and StoppedAt is "rcoins".
            t.KeysRead = 1;
            if ((v = V("tinlevels")).Length > 0) { RLog?.Debug("thanks"); FillList(v, ref t.ThanksInLevels); }
            t.KeysRead = 2;
            // Length decides here, not meaning: three or more characters set the flag.
            if (V("vExitBtn").Length >= 3) t.needNoVideo = true;
            t.KeysRead = 3;
            if ((v = V("sinlevels")).Length > 0) FillList(v, ref t.SharingPopInLevels);
            t.KeysRead = 4;
            if ((v = V("rcoins")).Length > 0) t.RateCoins = Int(v);
            t.KeysRead = 5;
            if ((v = V("scoins")).Length > 0) t.ShareCoins = Int(v);
            t.KeysRead = 6;
            if ((v = V("dipopmenu")).Length > 0) FillList(v, ref t.DiscountPopInMenu);
            t.KeysRead = 7;
            if ((v = V("diupls")).Length > 0)
            {
                var parts = v.Split('_');
                // The array is in place before its entries are parsed, so "4_x_6" stops the
                // reading and leaves 4, 0, 0.
                t.UnlockPopIn_UP_LS = new int[parts.Length];
                for (int i = 0; i < parts.Length; i++) t.UnlockPopIn_UP_LS[i] = Int(parts[i]);
            }
            t.KeysRead = 8;
            if ((v = V("RotationType")).Length > 0) FillList(v, ref t.RotationAdsList);
            t.KeysRead = 9;
            if ((v = V("RotationRewardType")).Length > 0) FillList(v, ref t.RotationVideoAdsList);
            t.KeysRead = 10;
            // Reached even when both rotation lists were empty, but not when one of them held a
            // bad entry.
            t.SetInitialAdIndex = true;
            // Texts such as this one are taken without a length test, so an empty value replaces
            // the earlier text.
            t.RateDesc = V("rtde");
            t.KeysRead = 11;
            t.ShareDesc = V("shde");
            t.KeysRead = 12;
            // Values shorter than two characters are passed over: "5" changes nothing, "05" or
            // "5.0" gives 5. The delays below follow the same rule.
            if ((v = V("lcaddelay")).Length >= 2) t.LcAdDelay = Float(v);
            t.KeysRead = 13;
            if ((v = V("lfaddelay")).Length >= 2) t.LfAdDelay = Float(v);
            t.KeysRead = 14;
            if ((v = V("prelfdelay")).Length >= 2) t.PreLfAdDelay = Float(v);
            t.KeysRead = 15;
            if ((v = V("upldelay")).Length >= 2) t.LsAdDelay = Float(v);
            t.KeysRead = 16;
            // Unlike the delays above this one must be whole: "2.5" ends the reading here.
            if ((v = V("Addelay")).Length >= 2) t.AdDelay = Int(v);
            t.ResetLastAdShownTime = true;
            t.KeysRead = 17;
            t.ShareUrl = V("urlFB");
            t.KeysRead = 18;
            if ((v = V("Ainpages")).Length > 0)
            {
                var parts = v.Split('_');
                t.AdInPages = new int[parts.Length];
                for (int i = 0; i < parts.Length; i++) t.AdInPages[i] = Int(parts[i]);
            }
            t.KeysRead = 19;
            // The word test is case-sensitive: a value of two or more characters sets the flag
            // unless it contains "rew".
            if ((v = V("exita")).Length >= 2 && !v.Contains("rew", StringComparison.Ordinal)) t.LoadIronSourceInterstitial = true;
            t.KeysRead = 20;
            if ((v = V("needDialogAd")).Length > 0) needFBAdOnDialog = v;
            t.KeysRead = 21;
            v = V("needFBAd");
            // An empty value switches needFBAd off but leaves needFBAdOnLCLFalso as it was.
            if (v.Length == 0) needFBAd = false;
            else
            {
                needFBAd = true;
                needFBAdOnLCLFalso = v.Contains("onLCLFalso", StringComparison.Ordinal);
            }
            t.KeysRead = 22;
            needFBBanner = V("needbannerFB");
            t.KeysRead = 23;
            if ((v = V("actr")).Length > 0) actr = v;
            t.KeysRead = 24;
            if ((v = V("actr_rand")).Length > 0) actr_rand = Int(v);
            t.KeysRead = 25;
            if ((v = V("actr_type")).Length > 0) actr_type = Int(v);
            t.KeysRead = 26;
            needAdOnIngameExit = V("ingexita");
            t.KeysRead = 27;
            if ((v = V("prostarts")).Length > 0)
            {
                RLog?.Debug("prostarts" + v);
                ProLevelStartsDate = v;
            }
            t.KeysRead = 28;
            if ((v = V("prolevelmessage")).Length > 0)
            {
                // The bar stands for a line break in the remote text.
                ProLevelText = v.Replace("|", "\n", StringComparison.Ordinal);
                // Passing the present number as the fallback keeps it when the message names none
                // of the known ones.
                ProLevel_requireLevels = RequiredLevels(ProLevelText, ProLevel_requireLevels);
                RLog?.Debug("ProLevel_requireLevels=" + ProLevel_requireLevels.ToString(CultureInfo.InvariantCulture));
            }
            t.KeysRead = 29;
            fullyExitLink = V("fexit");
            t.KeysRead = 30;
            fullyExitLink2 = V("fexit2");
            t.KeysRead = 31;
            exitmessage = V("exitmessage");
            t.KeysRead = 32;
            // Four or more characters switch this on; a shorter or empty value leaves it as it
            // was.
            if (V("fexitAd").Length >= 4) fullyExitAd = true;
            t.KeysRead = 33;
            if (V("onEPageShownAd").Length >= 4) onExitpageShownAd = true;
            t.KeysRead = 34;
            if ((v = V("needtoWaitRate")).Length > 0)
            {
                string lower = v.ToLowerInvariant();
                // This can clear the switch but not set it; case does not matter, so "No" and
                // "FALSE" both clear it.
                if (lower.Contains("no", StringComparison.Ordinal) || lower.Contains("false", StringComparison.Ordinal)) NeedtoWaitRate = false;
            }
            t.KeysRead = 35;
            if ((v = V("KorvaneVInThisPage")).Length >= 2) korvaneVinThisLevels = v.Split('_');
            t.KeysRead = 36;
            RLog?.Debug("Remote Config REading Done..!");
        }
        catch (FormatException)
        {
            t.StoppedAt = key;
            RLog?.Error($"Firebase_Manager_qel: the remote value of \"{key}\" is not a number; the values after it keep their defaults.");
        }
        // Also runs after a reading that stopped early, so listeners may get partly filled
        // targets. Storing before raising lets a handler find the same object in
        // LastRemoteTargets.
        S.LastTargets = t;
        S.RemoteValuesRead?.Invoke(t);
        return t;
    }

    /// <summary>Clears the list and fills it in order; a bad entry leaves the ones before it and stops the reading.</summary>
    static List<int> FillList(string value, ref List<int>? list)
    {
        // A new list leaves an earlier one untouched for whoever holds it. Empty pieces count as
        // bad entries: "3_5_" keeps 3 and 5 and then stops the reading.
        list = new List<int>();
        foreach (var part in value.Split('_')) list.Add(Int(part));
        return list;
    }

    /// <summary>
    /// A number too large for an int fails like any other bad text. The invariant culture makes the
    /// result independent of the device's language.
    /// </summary>
    static int Int(string s) =>
        int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : throw new FormatException(s);

    /// <summary>
    /// The decimal sign is a point, so "2,5" is refused, and so are NaN and infinities, which would
    /// spoil a delay.
    /// </summary>
    static float Float(string s) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && float.IsFinite(f) ? f : throw new FormatException(s);

    /// <summary>
    /// The order matters because the search is by substring: "Win 15 levels" also contains "5" and
    /// "1", so 15 must be tried before them.
    /// </summary>
    static readonly string[] LevelNumbers = { "15", "10", "5", "4", "3", "2", "1" };

    /// <summary>The first of 15, 10, 5, 4, 3, 2, 1 found anywhere in the text; <paramref name="current"/> when none is.</summary>
    public static int RequiredLevels(string text, int current)
    {
        foreach (var n in LevelNumbers)
            if (text.Contains(n, StringComparison.Ordinal)) return int.Parse(n, CultureInfo.InvariantCulture);
        return current;
    }
}
