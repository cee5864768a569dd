/*
 * Tests AdController inside an AdWorld, which supplies the engine, host, preferences and ad
 * networks. The country lookup tests talk to a RawServer and need real time to pass, so they wait
 * in UntilLookupEnds and then read the saved fields through Stored. The other tests mostly step
 * game time, and check the heat-map keys, the notice given before an ad, the request flags after a
 * failed show, the fallback between networks and the forwarding of pause and resume.
 */
using System.Text;
using Korvane.Engine;
using Korvane.Engine.Tests.Platform;
using Korvane.Services.Ads;
using Xunit;

namespace Korvane.Game.Tests.Monetization;

public class AdControllerTests
{
    /// <summary>Steps frames (real time passing) until the country lookup has ended.</summary>
    static void UntilLookupEnds(AdWorld w)
    {
        // Fifteen seconds is longer than the longest lookup limit set here (10 s), so a lookup
        // that times out by itself still ends inside the loop. One that hangs leaves the loop and
        // fails the assert.
        var until = DateTime.UtcNow.AddSeconds(15);
        while (w.Controller.CountryLookup is { IsRunning: true } && DateTime.UtcNow < until)
        {
            w.Host.Step();
            // The reply arrives in real time; without the sleep the loop would spin through frames
            // while the server is still answering.
            Thread.Sleep(5);
        }
        // A null lookup counts as ended, because nothing is running.
        Assert.False(w.Controller.CountryLookup?.IsRunning ?? false);
    }

    /// <summary>
    /// Null means that the key is absent, which the value from GetString alone would not show
    /// clearly.
    /// </summary>
    static string? Stored(AdWorld w, string key) => w.Prefs.HasKey(key) ? w.Prefs.GetString(key) : null;

    [Fact]
    public void Country_lookup_stores_the_three_fields_of_a_good_answer_and_is_not_asked_again()
    {
        // The extra lat field checks that unknown members of the answer do no harm.
        using var server = new RawServer((_, _) => RawServer.Http(200, "{\"countryCode\":\"PT\",\"country\":\"Portugal\",\"city\":\"Porto\",\"lat\":41.1}"));
        using (var w = new AdWorld(locationService: server.Url("")))
        {
            UntilLookupEnds(w);
            Assert.Equal("PT", Stored(w, AdController.CountryIdKey));
            Assert.Equal("Portugal", Stored(w, AdController.CountryNameKey));
            Assert.Equal("Porto", Stored(w, AdController.CityKey));
            Assert.True(w.Logged("myCountryDetails=Portugal"));
            // The trailing space marks the end of the request target, so neither a longer path nor
            // a query may follow /json/.
            Assert.StartsWith("GET /json/ ", server.Requests[0]);
        }
        // A later launch with all three keys asks nothing.
        using var again = new AdWorld(locationService: server.Url(""), prefs: p =>
        {
            p.SetString(AdController.CountryIdKey, "PT");
            p.SetString(AdController.CountryNameKey, "Portugal");
            p.SetString(AdController.CityKey, "Porto");
        });
        again.Host.Step(3);
        // Null, not merely finished: with all three keys present the lookup is not even started.
        // The server's count of one covers both worlds.
        Assert.Null(again.Controller.CountryLookup);
        Assert.Single(server.Requests);
    }

    [Fact]
    public void An_answer_without_a_city_keeps_the_other_two_and_the_next_launch_asks_again()
    {
        // The city is a number, not a string, so it counts as missing while the two valid fields
        // are still stored.
        using var server = new RawServer((_, _) => RawServer.Http(200, "{\"countryCode\":\"PT\",\"country\":\"Portugal\",\"city\":12}"));
        // Each world has its own preferences, so this store carries the two saved fields from the
        // first launch to the second.
        var store = new MemoryPreferenceStore();
        using (var w = new AdWorld(locationService: server.Url("")))
        {
            UntilLookupEnds(w);
            Assert.Equal("PT", Stored(w, AdController.CountryIdKey));
            Assert.Null(Stored(w, AdController.CityKey));
            store.SetString(AdController.CountryIdKey, Stored(w, AdController.CountryIdKey)!);
            store.SetString(AdController.CountryNameKey, Stored(w, AdController.CountryNameKey)!);
        }
        using var next = new AdWorld(locationService: server.Url(""), prefs: p =>
        {
            p.SetString(AdController.CountryIdKey, store.GetString(AdController.CountryIdKey));
            p.SetString(AdController.CountryNameKey, store.GetString(AdController.CountryNameKey));
        });
        UntilLookupEnds(next);
        // One missing key out of three is enough to ask again: one request from each launch.
        Assert.Equal(2, server.Requests.Count);
    }

    [Theory]
    [InlineData("status")]
    [InlineData("broken")]
    [InlineData("array")]
    [InlineData("slow")]
    public void Country_lookup_failures_log_the_error_line_and_store_nothing(string kind)
    {
        // Each kind fails at a different stage: the HTTP status, the JSON syntax, the shape of the
        // root value, and the time limit. The 503 answer carries a well-formed country code, so a
        // lookup that ignored the status would store PT and fail the test.
        using var server = new RawServer((_, _) => kind switch
        {
            "status" => RawServer.Http(503, "{\"countryCode\":\"PT\"}"),
            "broken" => RawServer.Http(200, "{\"countryCode\":\"PT\","),
            "array" => RawServer.Http(200, "[\"PT\"]"),
            _ => null, // never answers: the time limit ends it
        });
        // A short limit for the silent server; the answering ones keep a long one, as the first request of a busy test run can be slow.
        using var w = new AdWorld(locationService: server.Url(""), locationTimeout: kind == "slow" ? 1f : 10f);
        UntilLookupEnds(w);
        Assert.Contains(w.Engine.Log.Lines, l => l.Level == LogLevel.Error && l.Text.StartsWith("getMyCountryDetails..!", StringComparison.Ordinal));
        Assert.Null(Stored(w, AdController.CountryIdKey));
        Assert.Null(Stored(w, AdController.CountryNameKey));
        Assert.Null(Stored(w, AdController.CityKey));
    }

    [Fact]
    public void Without_a_location_address_nothing_is_asked_and_junk_fields_are_not_kept()
    {
        using (var off = new AdWorld())
        {
            off.Host.Step(2);
            // Either no lookup was made or it has already ended; the test accepts both.
            Assert.False(off.Controller.CountryLookup?.IsRunning ?? false);
            Assert.Null(Stored(off, AdController.CountryIdKey));
        }
        // One character over the limit, the shortest text that must be refused.
        string longCity = new('x', AdController.MaxLocationText + 1);
        // The JSON escape puts a NUL character inside the country code. Fields are judged one by
        // one: the bad code and the overlong city are dropped, and the country between them is
        // kept.
        using var server = new RawServer((_, _) => RawServer.Http(200, "{\"countryCode\":\"P\\u0000T\",\"country\":\"Portugal\",\"city\":\"" + longCity + "\"}"));
        using var w = new AdWorld(locationService: server.Url(""));
        UntilLookupEnds(w);
        Assert.Equal("Portugal", Stored(w, AdController.CountryNameKey));
        Assert.Null(Stored(w, AdController.CountryIdKey));
        Assert.Null(Stored(w, AdController.CityKey));
    }

    [Fact]
    public void Creation_writes_the_heat_map_keys_once_and_hands_the_database_check_to_the_uploader_after_ten_seconds()
    {
        // The date is set beforehand to show that creation leaves an existing value alone and
        // fills in only the keys that are absent.
        using var w = new AdWorld(prefs: p => p.SetString(PrefKeys.HeatMapDate, "M3D5"));
        Assert.Equal("M3D5", w.Prefs.GetString(PrefKeys.HeatMapDate));
        Assert.Equal("*", w.Prefs.GetString(PrefKeys.heatmapstring));
        Assert.False(string.IsNullOrEmpty(w.Prefs.GetString(PrefKeys.myHeatMapKey)));
        Assert.True(w.Controller.IsCallPending(nameof(AdController.delayFireBaseSync)));
        w.Host.StepSeconds(9.5f);
        // No uploader in this world: the check has nowhere to go, which is said once.
        w.Host.StepSeconds(1f);
        // 10.5 seconds have now been stepped in all, so the call that was still to come at
        // creation has run.
        Assert.False(w.Controller.IsCallPending(nameof(AdController.delayFireBaseSync)));
        Assert.True(w.Logged("AdController: no heat-map uploader in this run; the heat map stays on this machine."));
        // Called directly with no uploader present, it logs an error line and does not throw.
        AdController.setMyHeatMap();
        Assert.True(w.Logged("setMyHeatMap error..!"));
    }

    [Fact]
    public void Every_ad_that_takes_the_screen_tells_the_exit_page_first()
    {
        using var w = new AdWorld();
        var order = new List<string>();
        // Records whether an ad was already on screen when the notice came. "focus:False"
        // therefore proves that the notice came before the ad, and the length of the list proves
        // that each show gave just one.
        PageHooks.FocusLossExpected += () => order.Add("focus:" + w.Showing);
        w.Controller.LoadIronSourceInterstitial();
        // Gives the interstitial time to load; the rewarded video further down is shown without a
        // load call.
        w.Host.StepSeconds(1f);
        w.Controller.ShowIronSourceInterstitial();
        Assert.Equal(new[] { "focus:False" }, order);
        Assert.True(w.Showing);
        w.CloseAd();
        w.Controller.ShowIronSourceRewardVideo();
        Assert.Equal(new[] { "focus:False", "focus:False" }, order);
        Assert.True(w.Showing);
    }

    [Fact]
    public void A_rewarded_show_that_fails_does_not_refuse_every_later_request()
    {
        using var w = new AdWorld();
        w.Controller.Mediation.Settings.FailShow = true;
        w.Controller.ShowIronSourceRewardVideo();
        Assert.False(w.Showing);
        // The flag has to drop after the failed show, since a request left standing would turn
        // away the next one.
        Assert.False(w.Controller.IsRewardVideoRequested);
        w.Controller.Mediation.Settings.FailShow = false;
        w.Controller.ShowIronSourceRewardVideo();
        Assert.True(w.Showing);
        Assert.True(w.Controller.IsRewardVideoRequested);
    }

    [Fact]
    public void Video_network_rewarded_video_skipped_pays_nothing_and_its_failure_falls_back_to_a_mediation_video()
    {
        using (var w = new AdWorld())
        {
            w.Controller.IsEnableVideoNetReward = true;
            bool? result = null;
            w.Ads.RewardSuccessEvent = r => result = r;
            w.Controller.ShowVideoNetRewardedVideoAd();
            Assert.True(w.Controller.IsVideoNetVideoRequested);
            w.Host.StepSeconds(1f);
            // Closed after one second, well before the video's end. The callback must still be
            // called, with false, so a caller can tell a skipped video from one with no answer
            // yet.
            w.Screen!.RequestClose();
            w.Host.Step(3);
            Assert.False(result);
            Assert.False(w.Controller.IsRewardVideoRequested);
        }
        using (var f = new AdWorld())
        {
            // Makes the video network fail at show time, which sends the request on to the
            // mediation.
            f.Controller.VideoNet.Settings.FailShow = true;
            bool? result = null;
            f.Ads.RewardSuccessEvent = r => result = r;
            f.Controller.ShowVideoNetRewardedVideoAd();
            // The mediation video stands in; its close delivers the result.
            Assert.True(f.Showing);
            Assert.True(f.Controller.IsRewardVideoRequested);
            f.Host.StepSeconds(3.2f);
            f.Host.Step(2);
            Assert.True(result);
        }
    }

    [Fact]
    public void Application_pause_and_resume_reach_the_mediation_network()
    {
        using var w = new AdWorld();
        // The pause goes through the engine's application, not the controller, so the test covers
        // the controller's listening as well as its forwarding.
        w.Engine.Application.SetPaused(true);
        Assert.True(w.Controller.Mediation.Paused);
        w.Engine.Application.SetPaused(false);
        Assert.False(w.Controller.Mediation.Paused);
    }
}
