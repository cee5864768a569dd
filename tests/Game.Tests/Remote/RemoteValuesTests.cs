/*
 * Feeds made-up key and value pairs to Firebase_Manager_qel.ReadRemoteValues and checks both
 * places where results land: the static switches and the returned RemoteTargets. The reading takes
 * the keys in a fixed order and ends at the first value it cannot parse, so StoppedAt and KeysRead
 * tell how far it came. The switches belong to the current engine, which RemoteWorld provides, and
 * they last between readings. A second Read in the same test therefore starts from what the first
 * one left behind.
 */
using Korvane.Engine;
using Xunit;

namespace Korvane.Game.Tests.Remote;

/// <summary>Reading the remote values into the switches, key by key.</summary>
public sealed class RemoteValuesTests : IDisposable
{
    /// <summary>
    /// Needed even in tests that never mention it: the static switches are looked up through the
    /// engine this world makes current.
    /// </summary>
    readonly RemoteWorld _w = new();
    public void Dispose() => _w.Dispose();

    static RemoteTargets Read(params (string key, string value)[] values)
    {
        // A key that is not listed reads as an empty string, so a test names just the keys it
        // cares about. Listing a key twice would make ToDictionary throw.
        var d = values.ToDictionary(v => v.key, v => v.value);
        return Firebase_Manager_qel.ReadRemoteValues(k => d.TryGetValue(k, out var v) ? v : "");
    }

    [Fact]
    public void Every_switch_has_its_default_before_the_reading()
    {
        // Nothing has been read and no managers have been spawned here, so these are the starting
        // values of a fresh engine.
        Assert.Null(Firebase_Manager_qel.mee);
        Assert.False(Firebase_Manager_qel.isInitDone);
        Assert.False(Firebase_Manager_qel.firebaseInitialized);
        Assert.True(Firebase_Manager_qel.NeedtoWaitRate);
        Assert.False(Firebase_Manager_qel.korvaneTester);
        Assert.Equal("noDynamicLink", Firebase_Manager_qel.myDynamicLink);
        Assert.Equal(0, Firebase_Manager_qel.countWatchedVideo);
        Assert.False(Firebase_Manager_qel.menuCame || Firebase_Manager_qel.cSCame || Firebase_Manager_qel.lSCame);
        Assert.Equal(failCoz.slipped, Firebase_Manager_qel.currentReason);
        Assert.Equal("", Firebase_Manager_qel.needFBAdOnDialog);
        Assert.True(Firebase_Manager_qel.needFBAd);
        Assert.True(Firebase_Manager_qel.needFBAdOnLCLFalso);
        Assert.Equal("yes1", Firebase_Manager_qel.needFBBanner);
        Assert.Equal("", Firebase_Manager_qel.actr);
        Assert.Equal(-1, Firebase_Manager_qel.actr_rand);
        Assert.Equal(-1, Firebase_Manager_qel.actr_type);
        Assert.Empty(Firebase_Manager_qel.korvaneVinThisLevels);
        Assert.Equal("", Firebase_Manager_qel.exitmessage + Firebase_Manager_qel.fullyExitLink + Firebase_Manager_qel.fullyExitLink2 + Firebase_Manager_qel.needAdOnIngameExit);
        Assert.False(Firebase_Manager_qel.fullyExitAd || Firebase_Manager_qel.onExitpageShownAd);
        Assert.Equal("STARTS 22/03/2020", Firebase_Manager_qel.ProLevelStartsDate);
        Assert.Equal("Complete All Levels to Play \n- ONLINE MULTIPLAYER BATTLE\nParticipate Weekly contest & Win Big Prizes..!", Firebase_Manager_qel.ProLevelText);
        Assert.Equal(0, Firebase_Manager_qel.ProLevel_requireLevels);
        // Pins the numbers behind the enum names, so reordering the members fails here.
        Assert.Equal(new[] { 0, 1, 2, 3 }, new[] { (int)failCoz.slipped, (int)failCoz.time, (int)failCoz.water, (int)failCoz.escape });
    }

    [Fact]
    public void Empty_values_switch_the_banner_networks_off_and_keep_the_rest()
    {
        // With no pairs given, every lookup returns an empty string. Two switches take that as a
        // value: needFBAd falls from true to false and needFBBanner from "yes1" to empty. The
        // other switches checked here keep their defaults.
        var t = Read();
        Assert.False(Firebase_Manager_qel.needFBAd);
        Assert.True(Firebase_Manager_qel.needFBAdOnLCLFalso);
        Assert.Equal("", Firebase_Manager_qel.needFBBanner);
        Assert.True(Firebase_Manager_qel.NeedtoWaitRate);
        Assert.Equal(RemoteState.DefaultProLevelText, Firebase_Manager_qel.ProLevelText);
        // StoppedAt is null, so 36 is the count of a complete reading. Adding or removing a key
        // changes this number.
        Assert.Equal(36, t.KeysRead);
        Assert.Null(t.StoppedAt);
        // Null means that no value came. It differs from an empty list, which is what a value with
        // a bad first entry leaves.
        Assert.Null(t.RotationAdsList);
        Assert.Null(t.AdDelay);
        Assert.True(t.SetInitialAdIndex && t.ResetLastAdShownTime);
        Assert.Equal("", t.RateDesc);
        Assert.False(t.LoadIronSourceInterstitial || t.needNoVideo);
        Assert.Contains("Remote Config REading Done..!", _w.Engine.Log.Texts(LogLevel.Debug));
    }

    /// <summary>
    /// The samples are plain letters, so it is the length that decides: vExitBtn turns on at three
    /// characters, the other two at four. One sample lies just under the limit and one right on it.
    /// </summary>
    [Theory]
    [InlineData("vExitBtn", "ab", "abc")]
    [InlineData("fexitAd", "abc", "abcd")]
    [InlineData("onEPageShownAd", "abc", "abcd")]
    public void Boolean_switches_turn_on_at_their_length_and_never_back_off(string key, string below, string at)
    {
        // The getters are delegates so that each call looks at the state after the latest Read,
        // not at a value taken once.
        Func<bool> get = key switch
        {
            "vExitBtn" => () => Firebase_Manager_qel.LastRemoteTargets!.needNoVideo,
            "fexitAd" => () => Firebase_Manager_qel.fullyExitAd,
            _ => () => Firebase_Manager_qel.onExitpageShownAd,
        };
        Read((key, below));
        Assert.False(get());
        Read((key, at));
        Assert.True(get());
        // The vExitBtn result lives in the targets of the latest reading, so it is left out here.
        // The other two are lasting switches, and an empty value must not clear them.
        if (key != "vExitBtn")
        {
            Read((key, ""));
            Assert.True(get());
        }
    }

    /// <summary>
    /// Entries are added one by one, and those before a bad one stay: "1_x_3" gives 1, fails at x
    /// and never gets to 3. An empty entry counts as bad, as in "1__3", and so does 99999999999,
    /// which is larger than an int can hold.
    /// </summary>
    [Theory]
    [InlineData("1_3", new[] { 1, 3 }, null)]
    [InlineData("7", new[] { 7 }, null)]
    [InlineData("1__3", new[] { 1 }, "RotationType")]
    [InlineData("1_x_3", new[] { 1 }, "RotationType")]
    [InlineData("_2", new int[0], "RotationType")]
    [InlineData("abc", new int[0], "RotationType")]
    [InlineData("99999999999", new int[0], "RotationType")]
    public void Lists_are_joined_by_underscores_and_a_bad_entry_ends_the_reading(string value, int[] expected, string? stop)
    {
        // RotationRewardType and exitmessage are read after RotationType, so they show whether the
        // reading went on or stopped.
        var t = Read(("RotationType", value), ("RotationRewardType", "2"), ("exitmessage", "bye"));
        Assert.Equal(expected, t.RotationAdsList);
        Assert.Equal(stop, t.StoppedAt);
        if (stop == null)
        {
            Assert.Equal(new[] { 2 }, t.RotationVideoAdsList);
            Assert.True(t.SetInitialAdIndex);
            Assert.Equal("bye", Firebase_Manager_qel.exitmessage);
        }
        else
        {
            Assert.Null(t.RotationVideoAdsList);
            Assert.False(t.SetInitialAdIndex);
            Assert.Equal("", Firebase_Manager_qel.exitmessage);
            Assert.Contains("\"RotationType\" is not a number", Assert.Single(_w.Engine.Log.Texts(LogLevel.Error)));
        }
    }

    [Fact]
    public void A_bad_number_keeps_everything_after_it_on_its_defaults()
    {
        // The list under rinlevels is read, then "abc" under rcoins ends the reading. The valid
        // values for later keys are ignored. The empty needFBAd would have switched the ad off, so
        // finding it still true proves that its key was never reached.
        var t = Read(("rinlevels", "3_7_12"), ("rcoins", "abc"), ("scoins", "50"), ("RotationType", "1_3"), ("needFBAd", ""), ("exitmessage", "x"));
        Assert.Equal(new[] { 3, 7, 12 }, t.RatingPopInLevels);
        Assert.Null(t.RateCoins);
        Assert.Null(t.ShareCoins);
        Assert.Null(t.RotationAdsList);
        Assert.Equal("rcoins", t.StoppedAt);
        Assert.Equal(4, t.KeysRead);
        Assert.True(Firebase_Manager_qel.needFBAd);
        Assert.Equal("yes1", Firebase_Manager_qel.needFBBanner);
        Assert.Equal("", Firebase_Manager_qel.exitmessage);
    }

    [Fact]
    public void Delays_need_two_characters_and_arrays_take_the_lists_length()
    {
        // The one-character "5" and "7" are passed over without an error and leave their delays
        // null, while "2.5" is long enough and is read as a fraction.
        var t = Read(("Addelay", "5"), ("lcaddelay", "2.5"), ("lfaddelay", "7"), ("diupls", "4_5_6"), ("Ainpages", "0_1"));
        Assert.Null(t.AdDelay);
        Assert.True(t.ResetLastAdShownTime);
        Assert.Equal(2.5f, t.LcAdDelay);
        Assert.Null(t.LfAdDelay);
        Assert.Equal(new[] { 4, 5, 6 }, t.UnlockPopIn_UP_LS);
        Assert.Equal(new[] { 0, 1 }, t.AdInPages);
        Assert.Equal(60, Read(("Addelay", "60")).AdDelay);
        // The second character is the letter O, so the value passes the length check but is not a
        // number.
        Assert.Equal("Addelay", Read(("Addelay", "6O")).StoppedAt);
        // .NET can parse "NaN" as a float, yet the reading must refuse it and stop as it does for
        // other bad numbers.
        Assert.Equal("lcaddelay", Read(("lcaddelay", "NaN")).StoppedAt);
    }

    [Fact]
    public void Texts_switches_and_the_online_battle_message()
    {
        var t = Read(("exita", "yes"), ("needDialogAd", "dlg"), ("needFBAd", "yes onLCLFalso"), ("needbannerFB", "yes12prem"),
            ("actr", "3_4"), ("actr_rand", "5"), ("actr_type", "2"), ("ingexita", "ing"), ("prostarts", "STARTS 01/01/2027"),
            ("prolevelmessage", "Finish 12 levels|and win"), ("fexit", "https://a"), ("fexit2", "https://b"), ("exitmessage", "Bye"),
            ("needtoWaitRate", "No"), ("KorvaneVInThisPage", "1_4_9"), ("urlFB", "https://share"), ("tinlevels", "2_3"));
        Assert.True(t.LoadIronSourceInterstitial);
        Assert.Equal(new[] { 2, 3 }, t.ThanksInLevels);
        Assert.Equal("https://share", t.ShareUrl);
        Assert.Equal("dlg", Firebase_Manager_qel.needFBAdOnDialog);
        // One text drives two switches: "yes" turns the ad on and "onLCLFalso" sets the second.
        // The plain "yes" in the next reading clears the second again.
        Assert.True(Firebase_Manager_qel.needFBAd && Firebase_Manager_qel.needFBAdOnLCLFalso);
        Assert.Equal("yes12prem", Firebase_Manager_qel.needFBBanner);
        Assert.Equal(("3_4", 5, 2), (Firebase_Manager_qel.actr, Firebase_Manager_qel.actr_rand, Firebase_Manager_qel.actr_type));
        Assert.Equal("ing", Firebase_Manager_qel.needAdOnIngameExit);
        Assert.Equal("STARTS 01/01/2027", Firebase_Manager_qel.ProLevelStartsDate);
        // The bar in the remote text becomes a line break.
        Assert.Equal("Finish 12 levels\nand win", Firebase_Manager_qel.ProLevelText);
        // "12" holds "2", which is tried before "1".
        Assert.Equal(2, Firebase_Manager_qel.ProLevel_requireLevels);
        Assert.Equal(("https://a", "https://b", "Bye"), (Firebase_Manager_qel.fullyExitLink, Firebase_Manager_qel.fullyExitLink2, Firebase_Manager_qel.exitmessage));
        Assert.False(Firebase_Manager_qel.NeedtoWaitRate);
        Assert.Equal(new[] { "1", "4", "9" }, Firebase_Manager_qel.korvaneVinThisLevels);

        // Read on top of the first result to see what sticks. "yes" does not bring NeedtoWaitRate
        // back, the lone "7" does not replace the page list, and a message without digits leaves
        // the required levels at 2. The value "reward" does not ask for the interstitial as "yes"
        // did.
        Read(("needFBAd", "yes"), ("exita", "reward"), ("needtoWaitRate", "yes"), ("KorvaneVInThisPage", "7"), ("prolevelmessage", "no digits"));
        Assert.False(Firebase_Manager_qel.needFBAdOnLCLFalso);
        Assert.False(Firebase_Manager_qel.LastRemoteTargets!.LoadIronSourceInterstitial);
        Assert.False(Firebase_Manager_qel.NeedtoWaitRate);
        Assert.Equal(new[] { "1", "4", "9" }, Firebase_Manager_qel.korvaneVinThisLevels);
        Assert.Equal(2, Firebase_Manager_qel.ProLevel_requireLevels);
    }

    [Fact]
    public void Each_engine_has_its_own_switches()
    {
        Firebase_Manager_qel.exitmessage = "mine";
        // Creating the second world makes its engine the current one, so the same static name now
        // reads other state. It is disposed at the end of the test, before _w, so the two scopes
        // close in reverse order.
        using var other = new RemoteWorld();
        Assert.Equal("", Firebase_Manager_qel.exitmessage);
    }
}
