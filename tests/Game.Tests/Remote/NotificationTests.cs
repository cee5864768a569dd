/*
 * Checks how NotificationController uses the time stored under keyy: how long ago it was, whether
 * the return reward is due, and what the desktop shows while the application is paused. xUnit
 * builds a new instance of the class for each test, so each one gets its own RemoteWorld with its
 * own store and engine. The controller's static members work on that world's store, so stored
 * values are set first, then the managers are spawned, then the host is stepped to let them start.
 */
using System.Globalization;
using Korvane.Engine;
using Xunit;

namespace Korvane.Game.Tests.Remote;

public sealed class NotificationTests : IDisposable
{
    readonly RemoteWorld _w = new();
    public void Dispose() => _w.Dispose();

    [Fact]
    public void Time_since_the_stored_time_none_good_and_broken()
    {
        // Without a stored time the result is zero, the same as for a time written just now; the
        // debug line is what tells the two apart.
        Assert.Equal(TimeSpan.Zero, NotificationController.GetFromLastTimer());
        Assert.Contains("Not saved time..", _w.Engine.Log.Texts(LogLevel.Debug));

        _w.Store.SetString(NotificationController.keyy, DateTime.Now.AddHours(-3).ToString("o", CultureInfo.InvariantCulture));
        // The range leaves 0.01 hours, or 36 seconds, on either side for the clock moving on
        // between writing and reading.
        Assert.InRange(NotificationController.GetFromLastTimer().TotalHours, 2.99, 3.01);

        _w.Store.SetString(NotificationController.keyy, "yesterday-ish");
        Assert.Equal(TimeSpan.Zero, NotificationController.GetFromLastTimer());
        // Single also proves that the missing time and the good time above logged no error.
        Assert.Contains("is not a date and time", Assert.Single(_w.Engine.Log.Texts(LogLevel.Error)));
    }

    [Fact]
    public void Coming_back_after_the_planned_time_shows_the_text_and_pays_once()
    {
        // 50 hours is past the 48 hour plan, so the reward is due. The value must be in the store
        // before the managers spawn, because the controller handles the return in its first
        // frames.
        _w.Store.SetString(NotificationController.keyy, DateTime.Now.AddHours(-50).ToString("o", CultureInfo.InvariantCulture));
        _w.Store.SetInt(GameEnum.InGameCoins, 100);
        var n = _w.SpawnManagers().GetComponent<NotificationController>()!;
        _w.Host.Step(2);
        Assert.Same(n, NotificationController.instance);
        Assert.Equal(600, _w.Store.GetInt(GameEnum.InGameCoins));
        Assert.Contains("+500 coins", n.ShownText);
        Assert.Contains("miss you", n.ShownText);
        // Planned again from now.
        Assert.True(NotificationController.GetFromLastTimer() < TimeSpan.FromMinutes(1));
        // The payment also rewrote the stored time, so a second check finds nothing due. Without
        // that rewrite the coins would climb to 1100.
        Assert.False(n.DeliverIfDue());
        Assert.Equal(600, _w.Store.GetInt(GameEnum.InGameCoins));
        _w.Host.StepSeconds(7);
        Assert.Equal("", n.ShownText);
    }

    [Fact]
    public void Too_early_shows_nothing_and_a_first_start_writes_the_time()
    {
        _w.Store.SetInt(GameEnum.InGameCoins, 100);
        var n = _w.SpawnManagers().GetComponent<NotificationController>()!;
        _w.Host.Step(2);
        Assert.True(_w.Store.HasKey(NotificationController.keyy));
        Assert.True(NotificationController.TryParseTime(_w.Store.GetString(NotificationController.keyy), out var t));
        Assert.InRange((DateTime.Now - t).TotalSeconds, 0, 60);
        // A first start plans the notification 48 hours ahead, with a minute of slack for a slow
        // run.
        Assert.InRange((DateTime.Now.AddHours(48) - NotificationController.nextTime).TotalMinutes, -1, 1);
        Assert.Equal("", n.ShownText);
        Assert.Equal(100, _w.Store.GetInt(GameEnum.InGameCoins));
    }

    [Fact]
    public void While_minimised_the_desktop_shows_the_notification()
    {
        var notifier = new HeadlessNotifier();
        _w.Engine.Services.Set<INotifier>(notifier);
        var n = _w.SpawnManagers().GetComponent<NotificationController>()!;
        _w.Host.Step(2);
        _w.Engine.Application.SetPaused(true);
        n.ScheduleDesktopNotification(DateTime.Now.AddMilliseconds(50));
        var until = DateTime.UtcNow.AddSeconds(10);
        // The notifier is called in real time without the host being stepped, possibly from
        // another thread, hence the polling and the lock. If nothing arrives within ten seconds,
        // the Single below fails.
        while (DateTime.UtcNow < until) { lock (notifier.Shown) if (notifier.Shown.Count > 0) break; Thread.Sleep(10); }
        lock (notifier.Shown)
        {
            var (title, body) = Assert.Single(notifier.Shown);
            Assert.Equal("Korvane City", title);
            Assert.Contains("miss you", body);
        }
        // Back before it was due: nothing shown outside the game.
        _w.Engine.Application.SetPaused(false);
        n.ScheduleDesktopNotification(DateTime.Now.AddMilliseconds(30));
        Thread.Sleep(200);
        // The 200 ms sleep outlasts the 30 ms plan, so the single entry is still the one from the
        // minimised phase.
        lock (notifier.Shown) Assert.Single(notifier.Shown);
    }

    [Fact]
    public void Desktop_notifier_passes_texts_as_arguments_after_the_end_of_options()
    {
        var psi = new DesktopNotifier(_w.Engine.Log, "Korvane City").StartInfo("Title", "--help; rm -rf ~");
        Assert.False(psi.UseShellExecute);
        // After "--" a body that begins with dashes is read as text and not as an option. With no
        // shell started, the semicolon stays an ordinary character.
        Assert.Equal(new[] { "--app-name=Korvane City", "--", "Title", "--help; rm -rf ~" }, psi.ArgumentList);
    }
}
