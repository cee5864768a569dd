/*
 * Checks the heat-map record, a string in the store that begins with "*" and grows by a comma, an
 * event code and a number. HeatMap_qel.sendEvent does the appending, called directly or by the
 * component when it is enabled. HeatMapUploader sends the whole string to a database entry named
 * by date and device once its reference exists. Spawning the managers writes the starting values,
 * so tests that do without them seed the record themselves.
 */
using Korvane.Engine;
using Xunit;

namespace Korvane.Game.Tests.Remote;

public sealed class HeatMapTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each one starts with its own
    /// world and store.
    /// </summary>
    readonly RemoteWorld _w = new();
    public void Dispose() => _w.Dispose();

    string Record => _w.Store.GetString(PrefKeys.heatmapstring);

    [Fact]
    public void Every_event_appends_its_code_and_number()
    {
        // The position in this list is the numeric value of the event, so its order has to match
        // the enum. Sending each event with its own index builds "*,=0,A1,M2" and so on.
        var expected = new[] { ",=", ",A", ",M", ",R", ",I", ",C", ",L", ",G", ",F", ",S", ",W", ",E", ",CR", ",MR", ",B", ",CB", ",T", ",TH" };
        // An event added to the enum without a code in the list fails here first.
        Assert.Equal(18, Enum.GetValues<HeatMapEvents>().Length);
        _w.Store.SetString(PrefKeys.heatmapstring, "*");
        string want = "*";
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.Equal(i, (int)Enum.GetValues<HeatMapEvents>()[i]);
            HeatMap_qel.sendEvent((HeatMapEvents)i, i);
            want += expected[i] + i;
        }
        Assert.Equal(want, Record);
    }

    [Fact]
    public void Fresh_install_numbers_none_and_negatives()
    {
        _w.SpawnManagers();
        Assert.Equal("*", Record);
        HeatMap_qel.sendEvent(HeatMapEvents.MenuView, 0);
        Assert.Equal("*,M0", Record);
        HeatMap_qel.sendEvent(HeatMapEvents.InappView, 2);
        // -1 stands for no number and leaves the bare code ",TH"; other negatives are written out,
        // as -7 is below.
        HeatMap_qel.sendEvent(HeatMapEvents.ThemeView, -1);
        HeatMap_qel.sendEvent(HeatMapEvents.TimeUpCause, 4);
        HeatMap_qel.sendEvent(HeatMapEvents.LevelView, -7);
        Assert.Equal("*,M0,I2,TH,T4,L-7", Record);
        // 18 is one past the last event: the record has to stay as it was, with a single error
        // logged.
        HeatMap_qel.sendEvent((HeatMapEvents)18, 1);
        Assert.Equal("*,M0,I2,TH,T4,L-7", Record);
        Assert.Contains("18 is not a heat-map event", Assert.Single(_w.Engine.Log.Texts(LogLevel.Error)));
    }

    [Fact]
    public void The_behaviour_reports_its_event_each_time_it_is_enabled()
    {
        _w.Store.SetString(PrefKeys.heatmapstring, "*");
        var fixedOne = new SceneObject("Rate");
        var h = fixedOne.AddComponent<HeatMap_qel>();
        h.myEvent = HeatMapEvents.RatePopupView;
        h.numberNow = 5;
        var dynamic = new SceneObject("Cars");
        var d = dynamic.AddComponent<HeatMap_qel>();
        d.myEvent = HeatMapEvents.CarView;
        // With takeDynamic the number comes from the selected level, 3 here, which gives "C3". The
        // plain object sets no number at all and yields just "E".
        d.takeDynamic = true;
        var plain = new SceneObject("Exit");
        plain.AddComponent<HeatMap_qel>().myEvent = HeatMapEvents.ExitView;
        LevelSelection.SelectedLevelTemp = 3;
        try
        {
            _w.Engine.Spawn(fixedOne);
            _w.Engine.Spawn(dynamic);
            _w.Engine.Spawn(plain);
            // Switching off adds nothing; switching on again reports once more, hence the second
            // R5 at the end.
            fixedOne.SetActive(false);
            fixedOne.SetActive(true);
            Assert.Equal("*,R5,C3,E,R5", Record);
        }
        finally { LevelSelection.SelectedLevelTemp = 0; }
    }

    [Fact]
    public void Upload_waits_for_the_reference_then_the_whole_record_goes_to_the_device_entry()
    {
        var managers = _w.SpawnManagers();
        managers.GetComponent<HeatMapUploader>()!.syncDelay = 0.5f;
        HeatMap_qel.sendEvent(HeatMapEvents.MenuView, 0);
        Assert.Empty(_w.Cloud.Database.PendingValues());
        Assert.True(_w.StepUntil(() => HeatMapUploader.tempCounter));
        // The first seconds' events go up as soon as the reference exists.
        Assert.Equal("\"*,M0\"", Assert.Single(_w.Cloud.Database.PendingValues()).Value);
        string date = _w.Store.GetString(PrefKeys.HeatMapDate);
        string device = _w.Store.GetString(PrefKeys.myHeatMapKey);
        Assert.Equal(HeatMapUploader.DateKey(DateTime.Now), date);
        Assert.Equal(Platform.Of(_w.Engine).DeviceUniqueIdentifier, device);
        Assert.Equal($"HeatMapMain/{date}/{device}", HeatMapUploader.tempp!.Path);
        Assert.Contains("database saved..!", _w.Engine.Log.Texts(LogLevel.Debug));

        // With the reference in place an event goes up without another frame, and the entry is
        // overwritten with the full record, not just the new part.
        HeatMap_qel.sendEvent(HeatMapEvents.LevelView, 3);
        var pending = _w.Cloud.Database.PendingValues();
        Assert.Equal("\"*,M0,L3\"", pending[$"HeatMapMain/{date}/{device}"]);
    }

    [Theory]
    [InlineData(12, 17, "M12D17")]
    [InlineData(3, 5, "M3D5")]
    public void Date_key_has_no_leading_zeros(int month, int day, string key) =>
        Assert.Equal(key, HeatMapUploader.DateKey(new DateTime(2026, month, day)));

    [Fact]
    public void The_install_keys_are_written_once()
    {
        // Values left by an earlier run are in the store before the managers start, and the start
        // must not replace them.
        _w.Store.SetString(PrefKeys.HeatMapDate, "M3D5");
        _w.Store.SetString(PrefKeys.heatmapstring, "*,M0");
        _w.SpawnManagers();
        Assert.Equal("M3D5", _w.Store.GetString(PrefKeys.HeatMapDate));
        Assert.Equal("*,M0", Record);
    }
}
