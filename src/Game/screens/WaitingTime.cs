using System.Globalization;
using Korvane.Engine;

namespace Korvane.Game.Screens;

/// <summary>
/// The online battle's countdown: hours, minutes and seconds to local midnight at the start of the remote start
/// date ("STARTS dd/mm/yyyy"). Once that moment has passed, or when the date cannot be read, it shows 00:00:00.
/// </summary>
public class WaitingTime : Behaviour
{
    public UiText? txtTimer;
    public string firebasetime = "";
    public int StartDate, StartMonth, StartYear;
    public double seconds;
    public int DaysRemaining;
    public TimeSpan timer_;
    public int day_Hour_multiplier;

    public static WaitingTime? Instance => Published<WaitingTime>.Value;

    // The text is rebuilt only when the shown second changes.
    long _shownSeconds = long.MinValue;

    protected override void OnCreated() => Published<WaitingTime>.Publish(Engine!, this);
    protected override void OnDestroyed() => Published<WaitingTime>.Withdraw(Engine!, this);

    protected override void OnEnabled()
    {
        firebasetime = Firebase_Manager_qel.ProLevelStartsDate;
        timer_ = TimeSpan.Zero;
        if (TryReadDate(firebasetime, out StartDate, out StartMonth, out StartYear))
        {
            var target = new DateTime(StartYear, StartMonth, StartDate, 0, 0, 0, DateTimeKind.Local);
            timer_ = target - Time.LocalNow;
        }
        else
        {
            Log.Error($"WaitingTime: the start date '{firebasetime}' is not \"STARTS dd/mm/yyyy\"; the countdown shows 00:00:00.");
        }
        seconds = timer_.TotalSeconds;
        DaysRemaining = timer_.Days;
        day_Hour_multiplier = DaysRemaining * 24;
        _shownSeconds = long.MinValue;
        CancelCall(nameof(EveryOneSecond));
        CallRepeating(nameof(EveryOneSecond), 1f, 1f);
        Show();
    }

    protected override void OnDisabled() => CancelCall(nameof(EveryOneSecond));

    /// <summary>Day, month and year from characters 8-9, 11-12 and 14-17 (counting from 1); false when they are not a real date.</summary>
    public static bool TryReadDate(string text, out int day, out int month, out int year)
    {
        day = month = year = 0;
        if (text.Length < 17) return false;
        if (!Digits(text, 7, 2, out day) || !Digits(text, 10, 2, out month) || !Digits(text, 13, 4, out year)) return false;
        if (year < 1 || month < 1 || month > 12 || day < 1 || day > DateTime.DaysInMonth(year, month)) return false;
        return true;
    }

    static bool Digits(string s, int start, int count, out int value) =>
        int.TryParse(s.AsSpan(start, count), NumberStyles.None, CultureInfo.InvariantCulture, out value);

    public void EveryOneSecond() => timer_ -= TimeSpan.FromSeconds(1);

    /// <summary>Does nothing: the countdown needs no day check.</summary>
    public void CheckDays() { }

    protected override void OnFrame() => Show();

    void Show()
    {
        var left = timer_ < TimeSpan.Zero ? TimeSpan.Zero : timer_;
        long whole = (long)left.TotalSeconds;
        if (whole == _shownSeconds) return;
        _shownSeconds = whole;
        if (txtTimer != null) txtTimer.Text = Format(left);
    }

    /// <summary>"HH:MM:SS" with every whole hour left (66 for 2 days and 18 hours).</summary>
    public static string Format(TimeSpan left) =>
        string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", left.Days * 24 + left.Hours, left.Minutes, left.Seconds);
}
