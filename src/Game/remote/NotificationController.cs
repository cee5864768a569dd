using System.Globalization;
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game.Remote;

/// <summary>
/// The game's local notifications. "NotificationTime" holds when they were last planned: at every start and
/// whenever the window is minimised. The next one is due <see cref="duration"/> hours later. If the player comes
/// back after that, its text and reward are shown once in the game; if the window is still minimised when it
/// is due, the desktop's notification service shows the text as well.
/// </summary>
public class NotificationController : Behaviour
{
    public enum RewardType { None = 0, Coins = 1, DiscountUpgrades = 2, DiscountLevels = 3, NoAds = 4 }

    public const string keyy = "NotificationTime";
    public const string Title = "Korvane City";

    public List<string> LocalNotifications = new();
    public List<RewardType> RewardTypeList = new();
    public List<int> RewardCoins = new();
    /// <summary>Hours from planning to delivery.</summary>
    public int duration = 48;
    public int TotalNotivationsCount = 1;
    /// <summary>The push service's app identifier and sender project: settings of a push build, unused on the desktop.</summary>
    public string pushAppId = "";
    public string pushSenderId = "";
    /// <summary>Seconds the welcome-back panel stays.</summary>
    public float toastSeconds = 6f;

    static RemoteState S => RemoteState.Current;

    public static NotificationController? instance => S.notifications;
    public static DateTime lasttime { get => S.lasttime; set => S.lasttime = value; }
    public static DateTime currentTime { get => S.currentTime; set => S.currentTime = value; }
    public static DateTime nextTime { get => S.nextTime; set => S.nextTime = value; }
    public static int NoOfNotificationsToSet { get => S.NoOfNotificationsToSet; set => S.NoOfNotificationsToSet = value; }

    /// <summary>A delivered notification whose reward another screen grants (the discount offers).</summary>
    public static event Action<RewardType>? RewardOpened;

    /// <summary>The text shown by the last delivery, and until when (unscaled seconds).</summary>
    public string ShownText { get; private set; } = "";
    double _shownUntil;
    Timer? _desktopTimer;
    INotifier? _notifier;

    protected override void OnCreated() => S.notifications = this;

    protected override void OnFirstFrame()
    {
        Log.Debug("-------------- DateNow=" + Clock.CurrentLocalNow.ToString(CultureInfo.InvariantCulture));
        _notifier = DesktopNotifier.Of(Engine!);
        DeliverIfDue();
        Plan();
    }

    protected override void OnDestroyed()
    {
        _desktopTimer?.Dispose();
        if (ReferenceEquals(S.notifications, this)) S.notifications = null;
    }

    /// <summary>Time since the stored notification time; zero when none is stored or it does not read as a time.</summary>
    public static TimeSpan GetFromLastTimer()
    {
        var store = Preferences.Current;
        var log = EngineContext.Current?.Log;
        bool has = store.HasKey(keyy);
        log?.Debug("--Has keyy " + has);
        if (!has)
        {
            log?.Debug("Not saved time..");
            return TimeSpan.Zero;
        }
        string text = store.GetString(keyy);
        if (!TryParseTime(text, out var stored))
        {
            log?.Error($"NotificationController: the stored \"{keyy}\" '{AddressRules.Printable(text)}' is not a date and time; counted as none.");
            return TimeSpan.Zero;
        }
        return Clock.CurrentLocalNow - stored;
    }

    public static bool TryParseTime(string text, out DateTime time) =>
        DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out time);

    /// <summary>Writes "NotificationTime" = now and works out when the next notification is due.</summary>
    public void Plan()
    {
        currentTime = Clock.CurrentLocalNow;
        lasttime = currentTime;
        nextTime = currentTime.AddHours(Math.Max(duration, 0));
        NoOfNotificationsToSet = Math.Min(TotalNotivationsCount, LocalNotifications.Count);
        Preferences.Current.SetString(keyy, currentTime.ToString("o", CultureInfo.InvariantCulture));
    }

    /// <summary>When the player is back after the planned time: show the due notification and grant its reward, once.</summary>
    public bool DeliverIfDue()
    {
        int count = Math.Min(TotalNotivationsCount, LocalNotifications.Count);
        if (count <= 0 || duration <= 0) return false;
        var elapsed = GetFromLastTimer();
        if (elapsed.TotalHours < duration) return false;
        // The latest one that fell due while the player was away.
        int index = Math.Clamp((int)(elapsed.TotalHours / duration) - 1, 0, count - 1);
        string text = LocalNotifications[index];
        var kind = index < RewardTypeList.Count ? RewardTypeList[index] : RewardType.None;
        int coins = index < RewardCoins.Count ? RewardCoins[index] : 0;
        string reward = Grant(kind, coins);
        ShownText = reward.Length > 0 ? text + "\n" + reward : text;
        _shownUntil = Engine!.Clock.UnscaledTimeD + toastSeconds;
        LayOut();
        Log.Debug("NotificationController: delivered \"" + text + "\"");
        // Shown once: the next one is counted from now.
        Plan();
        return true;
    }

    string Grant(RewardType kind, int coins)
    {
        switch (kind)
        {
            case RewardType.Coins when coins > 0:
                Coins.Credit(coins);
                return "+" + coins.ToString(CultureInfo.InvariantCulture) + " coins";
            case RewardType.NoAds:
                Preferences.Current.SetString(PrefKeys.NoAds, PrefKeys.True);
                return "Ads are off";
            case RewardType.DiscountUpgrades:
            case RewardType.DiscountLevels:
                RewardOpened?.Invoke(kind);
                return kind == RewardType.DiscountLevels ? "Levels on offer" : "Upgrades on offer";
            default:
                return "";
        }
    }

    protected override void OnPauseChanged(bool paused)
    {
        _desktopTimer?.Dispose();
        _desktopTimer = null;
        if (!paused)
        {
            DeliverIfDue();
            return;
        }
        Plan();
        ScheduleDesktopNotification(nextTime);
    }

    /// <summary>
    /// The frame loop stops while the window is minimised, so a timer off the main thread shows the first
    /// notification at <paramref name="due"/> if the window is still minimised then.
    /// </summary>
    public void ScheduleDesktopNotification(DateTime due)
    {
        _desktopTimer?.Dispose();
        _desktopTimer = null;
        int count = Math.Min(TotalNotivationsCount, LocalNotifications.Count);
        if (count <= 0 || Engine == null) return;
        var notifier = _notifier ??= DesktopNotifier.Of(Engine);
        var wait = due - Clock.CurrentLocalNow;
        // Timers reach some 49 days; a plan further out than that is not shown while minimised.
        if (wait > TimeSpan.FromDays(40)) return;
        string text = LocalNotifications[0];
        var app = Engine.Application;
        _desktopTimer = new Timer(_ => { if (app.IsPaused) notifier.Notify(Title, text); }, null,
            wait < TimeSpan.Zero ? TimeSpan.Zero : wait, Timeout.InfiniteTimeSpan);
    }

    const float TitleSize = 26f, TextSize = 20f, Pad = 18f;
    readonly List<string> _lines = new();
    float _panelWidth;

    /// <summary>Word-wraps the text to the screen once, when it is shown, so drawing it allocates nothing.</summary>
    void LayOut()
    {
        _lines.Clear();
        var measure = TextMeasure.Of(Engine);
        float screenWidth = Engine!.Input.ScreenSize.X > 0 ? Engine.Input.ScreenSize.X : 1280f;
        float maxLine = Math.Clamp(screenWidth * 0.6f, 240f, 760f);
        float widest = measure.Measure("Welcome back!", TitleSize, true).X;
        foreach (var paragraph in ShownText.Split('\n'))
        {
            string line = "";
            foreach (var word in paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                string next = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && measure.Measure(next, TextSize, false).X > maxLine)
                {
                    _lines.Add(line);
                    widest = Math.Max(widest, measure.Measure(line, TextSize, false).X);
                    line = word;
                }
                else line = next;
            }
            _lines.Add(line);
            widest = Math.Max(widest, measure.Measure(line, TextSize, false).X);
        }
        _panelWidth = Math.Min(widest, maxLine) + Pad * 2;
    }

    /// <summary>The panel's text lines as laid out (empty when nothing is shown).</summary>
    public IReadOnlyList<string> ShownLines => _lines;

    protected override void OnFrame()
    {
        if (ShownText.Length == 0) return;
        var engine = Engine!;
        if (engine.Clock.UnscaledTimeD > _shownUntil) { ShownText = ""; _lines.Clear(); return; }
        var world = engine.GetSystem<RenderWorld>();
        if (world == null) return;
        var screen = engine.Input.ScreenSize;
        var size = new Vector2(_panelWidth, Pad * 2 + TitleSize + 10 + _lines.Count * (TextSize + 6));
        var pos = new Vector2((screen.X - size.X) * 0.5f, 40);
        var gold = new Color(1f, 0.77f, 0.3f);
        world.DrawRect(pos, size, new Color(0.07f, 0.08f, 0.1f, 0.88f));
        world.DrawRect(pos, new Vector2(size.X, 4), gold);
        world.DrawText("Welcome back!", pos + new Vector2(Pad, Pad - 2), TitleSize, gold, bold: true);
        for (int i = 0; i < _lines.Count; i++)
            world.DrawText(_lines[i], pos + new Vector2(Pad, Pad + TitleSize + 10 + i * (TextSize + 6)), TextSize, Color.White);
    }
}
